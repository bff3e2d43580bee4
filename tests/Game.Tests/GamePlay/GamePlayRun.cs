using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// The gameplay scene of one level on a headless runtime, stepped as the headless host steps
/// (frames of 1/60 s, physics at 0.02 s), optionally with the autopilot driving.
/// </summary>
public sealed class GamePlayRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public GamePlayRun(int levelIndex, bool autopilot, IReadOnlyList<LevelData>? levels = null, int seed = 1, int vehicleNo = 0, AutopilotStyle style = AutopilotStyle.Plain,
        Func<LevelData, LevelData>? view = null, Action<GameRuntime>? beforeLoad = null)
    {
        Constants.ResetClassState();
        Constants.currentLevel = levelIndex;
        Constants.vehicleNo = vehicleNo;
        T = new TestRuntime(new RuntimeOptions { Seed = seed });
        Session = autopilot ? new AutopilotSession { QuitWhenDone = false, Style = style, View = view } : null;
        Runtime.Scenes.Register(GamePlayScene.Name, rt => Level = GamePlayScene.Build(rt, Session, levels));
        Runtime.Scenes.Register(GamePlayUIManager.MainMenuScene, _ => { });
        beforeLoad?.Invoke(Runtime);
        Runtime.Scenes.LoadImmediately(GamePlayScene.Name);
    }

    /// <summary>
    /// The level at <paramref name="levelIndex"/> with its objective's OK pressed, after
    /// <paramref name="settleFrames"/> more frames: the vehicle is the player's to drive.
    /// </summary>
    public static GamePlayRun Started(int levelIndex, int settleFrames = 3, int seed = 1, IReadOnlyList<LevelData>? levels = null,
        Action<GameRuntime>? beforeLoad = null)
    {
        var run = new GamePlayRun(levelIndex, autopilot: false, levels, seed, beforeLoad: beforeLoad);
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Button>()!.Click());
        run.Frames(settleFrames);
        return run;
    }

    public TestRuntime T { get; }
    public GameRuntime Runtime => T.Runtime;
    public AutopilotSession? Session { get; }
    public GamePlayLevel Level { get; private set; } = null!;

    public void Frames(int n) => T.Step(n, FrameSeconds);

    /// <summary>Runs until the autopilot reports, or <paramref name="maxSeconds"/> of frames have passed.</summary>
    public AutopilotResult? RunToEnd(float maxSeconds)
    {
        var frames = (int)(maxSeconds / FrameSeconds);
        for (var i = 0; i < frames && Session!.Result is null; i++) T.Step(1, FrameSeconds);
        return Session!.Result;
    }

    public void Dispose() => T.Dispose();
}
