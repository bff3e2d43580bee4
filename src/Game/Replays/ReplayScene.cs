using TransitDrive.Engine.Core;
using TransitDrive.Game.Autopilot;

namespace TransitDrive.Game.Replays;

/// <summary>The scene <c>--replay FILE</c> shows in a window: the viewer alone, whose BACK quits.</summary>
public static class ReplayScene
{
    public const string Name = "Replay";

    public static void Register(GameRuntime runtime, Recording recording, Action<AutopilotResult> ended) =>
        runtime.Scenes.Register(Name, rt =>
        {
            var viewer = ReplayViewer.Open(rt, recording, back: () => rt.Application.Quit());
            viewer.Ended += ended;
        });
}
