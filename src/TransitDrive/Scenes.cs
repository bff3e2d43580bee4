using TransitDrive.Engine.Core;
using TransitDrive.Game.Scenes;

namespace TransitDrive;

public static class Scenes
{
    /// <summary>Registers every scene and returns the one the game starts in.</summary>
    public static string RegisterAll(GameRuntime runtime)
    {
        DemoScene.Register(runtime);
        return DemoScene.Name;
    }
}
