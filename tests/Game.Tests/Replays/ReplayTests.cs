using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Replays;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Replays;

[Collection(LevelPlay.GameStateCollection.Name)]
public class ReplayTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= Constants.TOTAL_LEVELS; n++) data.Add(n);
        return data;
    }

    /// <summary>Objects that exist for the recording or the replay alone, not for the level.</summary>
    private static readonly string[] OwnObjects = ["Replay recorder", "Replay feed", "Autopilot"];

    /// <summary>
    /// Where everything of the level stands, to the bit: the vehicle, the town's cars and walkers,
    /// the props knocked about; with the countdown and the clock. Any drift in a replay shows here
    /// long before it changes a whole second of the result.
    /// </summary>
    private static List<string> Fingerprint(GameRuntime rt) =>
    [
        $"time {rt.Time.Time:R} fixed {rt.Time.FixedTime:R} left {timeController.time:R} hits {Constants.obstacleHitCount}",
        .. rt.Objects.Where(o => o.ActiveInHierarchy && Array.IndexOf(OwnObjects, Root(o).Name) < 0)
            .Select(o => $"{o.Name} {o.Transform.Position:R} {o.Transform.Rotation:R}"),
    ];

    private static GameObject Root(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent is { } p) t = p;
        return t.GameObject;
    }

    private sealed record Attempt(AutopilotResult Result, List<string> End, Recording Recording);

    /// <summary>The autopilot's attempt on <paramref name="t"/>, up to its end screen.</summary>
    private static Attempt Drive(TestRuntime t, AutopilotSession session, float maxSeconds)
    {
        for (var i = 0; i < maxSeconds * 60 && session.Result is null; i++) t.Step(1, 1f / 60f);
        Assert.NotNull(session.Result);
        var recording = LastAttempt.For(t.Runtime).Recording;
        Assert.NotNull(recording);
        // Through the file, as a replay from disk would come.
        return new Attempt(session.Result, Fingerprint(t.Runtime), ReplayFile.Read(ReplayFile.Write(recording)));
    }

    private static float Limit(int number)
    {
        var level = LevelCatalog.Get(number - 1);
        return level.TimeLimit + 25f * level.TimeBonuses.Count + 10f;
    }

    private static void AssertReplays(Attempt attempt)
    {
        using var replay = new ReplaySimulation(attempt.Recording);
        var result = replay.RunToEnd();

        Assert.NotNull(result);
        Assert.Equal(attempt.Result.Line, result.Line);
        Assert.Equal(attempt.Recording.EndFrame, replay.ResultFrame);
        AssertSame(attempt.End, replay.Inside(() => Fingerprint(replay.Runtime)));
    }

    private static void AssertSame(List<string> attempt, List<string> replay)
    {
        Assert.Equal(attempt.Count, replay.Count);
        var first = attempt.Zip(replay).Select((p, i) => (p, i)).FirstOrDefault(x => x.p.First != x.p.Second);
        Assert.True(first.p.First is null, $"line {first.i}: attempt '{first.p.First}', replay '{first.p.Second}'");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_replay_of_the_autopilots_attempt_ends_where_the_attempt_did(int number)
    {
        using var run = new GamePlayRun(number - 1, autopilot: true);
        AssertReplays(Drive(run.T, run.Session!, Limit(number)));
    }

    /// <summary>
    /// The program's way in: the level loaded by a frame of a runtime that has run a while, its
    /// clocks and fixed-step remainder anywhere, a seed of its own for the town's traffic.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 37)]
    [InlineData(8, 123, 50)]
    [InlineData(14, -9, 11)]
    public void A_replay_of_a_level_loaded_mid_run_ends_where_the_attempt_did(int number, int seed, int framesBefore)
    {
        Constants.ResetClassState();
        Constants.currentLevel = number - 1;
        using var t = new TestRuntime(new RuntimeOptions { Seed = seed });
        var session = new AutopilotSession { QuitWhenDone = false };
        t.Runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt, session));
        t.Runtime.Scenes.Register(GamePlayUIManager.MainMenuScene, _ => { });
        t.Runtime.Scenes.Register("Before", _ => { });
        t.Runtime.Scenes.LoadImmediately("Before");
        t.Step(framesBefore, 1f / 61f);
        t.Runtime.Scenes.Load(GamePlayScene.Name);
        t.Step(1, 1f / 61f);

        AssertReplays(Drive(t, session, Limit(number)));
    }

    /// <summary>The best run's ghost drives beside the attempt; touching nothing, it changes nothing of the replay.</summary>
    [Fact]
    public void An_attempt_beside_the_best_runs_ghost_replays_to_the_same_end()
    {
        Constants.ResetClassState();
        Constants.currentLevel = 0;
        using var t = new TestRuntime(new RuntimeOptions { Seed = 4 });
        var session = new AutopilotSession { QuitWhenDone = false };
        GamePlayLevel? level = null;
        t.Runtime.Scenes.Register(GamePlayScene.Name, rt => level = GamePlayScene.Build(rt, session));
        t.Runtime.Scenes.Register(GamePlayUIManager.MainMenuScene, _ => { });
        t.Runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        Drive(t, session, Limit(1));
        // The first run is the best on record: the second attempt has its ghost.
        var first = session.Result!;
        session.Enabled = true;
        t.Runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        Assert.NotNull(level!.Ghost.Car);
        for (var i = 0; i < 60 * 60 && session.Results.Count < 2; i++) t.Step(1, 1f / 60f);
        var attempt = session.Results[^1];
        var recording = ReplayFile.Read(ReplayFile.Write(LastAttempt.For(t.Runtime).Recording!));
        var vehicle = level.Vehicle.Transform.Position;

        using var replay = new ReplaySimulation(recording);
        var result = replay.RunToEnd();

        Assert.Equal(attempt.Line, result?.Line);
        Assert.Null(replay.Level!.Ghost.Car);
        Assert.Equal(vehicle, replay.Level.Vehicle.Transform.Position);
        Assert.NotEqual(first.Coins, attempt.Coins);
    }

    [Fact]
    public void The_replays_random_stream_goes_on_as_the_attempts_did()
    {
        Constants.ResetClassState();
        using var t = new TestRuntime(new RuntimeOptions { Seed = 5 });
        t.Runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt));
        // The menus before a level draw from the stream too.
        for (var i = 0; i < 3; i++) _ = t.Runtime.Random.Value;
        t.Runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        var recording = LastAttempt.For(t.Runtime).Recording!;
        var attemptDraws = Enumerable.Range(0, 4).Select(_ => t.Runtime.Random.Value).ToList();

        using var replay = new ReplaySimulation(recording);

        Assert.Equal(attemptDraws, Enumerable.Range(0, 4).Select(_ => replay.Runtime.Random.Value));
    }

    /// <summary>Does something in the Update of a given frame, as a key read there would.</summary>
    private sealed class InFrame : Behaviour
    {
        public Func<bool>? When;
        public Action? Act;

        protected override void Update()
        {
            if (When?.Invoke() != true) return;
            Act?.Invoke();
            When = null;
        }
    }

    /// <summary>
    /// A player's attempt with the things done between steps: a stuck vehicle put back, a failure
    /// continued after a video; the replay does them in the same frames.
    /// </summary>
    [Fact]
    public void Recoveries_and_a_continue_replay_in_their_frames()
    {
        using var run = new GamePlayRun(0, autopilot: false);
        var level = run.Level;
        var act = run.Runtime.CreateObject("Replay feed").AddComponent<InFrame>();
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        var ok = run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Button>()!;
        // Each of the player's doings in a frame, where a click or a key is read, never between two.
        act.Act = () => Assert.True(ok.Click());
        act.When = () => true;
        run.Frames(3);
        level.Controller.SetInput(1f, 0f, 0.6f);
        run.Frames(119);
        act.Act = () => Assert.True(level.Recovery.Recover());
        act.When = () => true;
        run.Frames(60);
        // Standing still until the countdown runs out: the failure sequence opens the fail screen, and a continue resumes.
        level.Controller.SetInput(0f, 1f, 0f);
        for (var i = 0; i < 60 * 60 && !level.Screens.UI._LevelFailScreen!.ActiveSelf; i++) run.Frames(1);
        Assert.True(level.Screens.UI._LevelFailScreen!.ActiveSelf);
        act.Act = level.Screens.UI.CountinueFunc;
        act.When = () => true;
        level.Controller.SetInput(1f, 0f, -0.3f);
        run.Frames(90);
        var recording = ReplayFile.Read(ReplayFile.Write(LastAttempt.For(run.Runtime).Recording!));
        var end = Fingerprint(run.Runtime);

        Assert.Equal([ReplayEventKind.Start, ReplayEventKind.Recover, ReplayEventKind.Continue], recording.Events.Select(e => e.Kind));
        using var replay = new ReplaySimulation(recording);
        replay.RunToEnd();
        AssertSame(end, replay.Inside(() => Fingerprint(replay.Runtime)));
    }
}
