using TransitDrive.Engine.Core;
using TransitDrive.Game.FrontEnd;

namespace TransitDrive.Game.Scenes;

/// <summary>Loads the next scene once the SDK objects have started (their start-up downloads block the first frame).</summary>
public sealed class SceneHandOver : Behaviour
{
    public string Next { get; set; } = "";

    protected override void Start()
    {
        // A level started straight from the command line needs the first run's switches too.
        SplashScript.FirstTimeWorking(Runtime.Preferences);
        // A quit that gave the start-up download up ends the game here, without building the scene.
        if (Next.Length > 0 && !Runtime.Application.QuitRequested) Runtime.Scenes.Load(Next);
    }
}
