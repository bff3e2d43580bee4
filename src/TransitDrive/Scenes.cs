using TransitDrive.Engine.Core;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Game.Scenes;

namespace TransitDrive;

public static class Scenes
{
    /// <summary>Shown after the first scene when the command line names none.</summary>
    public const string DefaultScene = MainMenuScene.Name;

    /// <summary>
    /// Registers every scene. The game always starts in the first one, which then loads
    /// <paramref name="next"/>; with an <paramref name="autopilot"/> every level drives itself, and with
    /// <paramref name="freeDrive"/> the free drive does.
    /// The SDK's objects are made once <paramref name="sdkReady"/> returns.
    /// </summary>
    public static void RegisterAll(GameRuntime runtime, string next, AutopilotSession? autopilot = null, Action? sdkReady = null,
        Game.LevelPlay.FreeDrive.FreeDriveSession? freeDrive = null)
    {
        FirstScene.Register(runtime, () => next, sdkReady);
        DemoScene.Register(runtime);
        SdkDemoScene.Register(runtime);
        MainMenuScene.Register(runtime);
        GamePlayScene.Register(runtime, autopilot);
        VehicleTestScene.Register(runtime);
        TownPreviewScene.Register(runtime);
        ShopPreviewScene.Register(runtime);
        FreeDriveScene.Register(runtime, freeDrive);
    }
}
