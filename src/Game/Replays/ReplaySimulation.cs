using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Storage;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Replays;

/// <summary>
/// A recording stepped again in a runtime of its own: the gameplay scene built as the attempt's
/// was (same class-wide values, seeds and saved values, the clocks set to the attempt's), then
/// the recorded frames run one by one with their lengths and time scales, headless. Nothing of
/// it reaches the game's runtime, its saves or the SDK; it can stand beside a running game, whose
/// class-wide state it swaps out for each stretch it steps (<see cref="ClassState"/>).
/// </summary>
public sealed class ReplaySimulation : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly ReplayFeed _feed;
    private ClassState _own;
    private bool _disposed;

    public ReplaySimulation(Recording recording, Log? log = null)
    {
        Recording = recording;
        var outer = ClassState.Take();
        try
        {
            log ??= new Log();
            Runtime = new GameRuntime(new RuntimeOptions
            {
                RealClock = _clock,
                Seed = recording.TrafficSeed,
                Log = log,
                Preferences = PreferenceStore.InMemory(log),
                DataFolder = Path.Combine(Path.GetTempPath(), "transit-drive-replay-unused"),
            });
            ClassState.For(recording, Runtime).Put();
            var prefs = Runtime.Preferences;
            prefs.SetInt(Constants.PrefKeys.Cash, recording.Cash);
            prefs.SetInt(Constants.kKEYMaxUnlockedLvl, recording.Unlocked);
            prefs.SetInt(Constants.PrefKeys.RateUs, recording.RateUs);
            Runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt));
            // The end screens' buttons are never pressed here; a load asked for anyway finds an empty scene.
            Runtime.Scenes.Register(GamePlayUIManager.MainMenuScene, _ => { });
            var feedObject = Runtime.CreateObject("Replay feed");
            Runtime.DontDestroyOnLoad(feedObject);
            _feed = feedObject.AddComponent<ReplayFeed>(f => f.Recording = recording);
            Runtime.Local<ReplayContext>().Feed = _feed;
            Runtime.Scenes.LoadImmediately(GamePlayScene.Name);
            Runtime.Time.Restore(recording.Clock);
            _own = ClassState.Take();
        }
        finally
        {
            outer.Put();
        }
    }

    public Recording Recording { get; }
    public GameRuntime Runtime { get; }
    public GamePlayLevel? Level => _feed.Level;

    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }

    public int FrameCount => Recording.Frames.Count;
    public bool AtEnd => Frame >= FrameCount;

    /// <summary>The replay's end, once its end screen has come up.</summary>
    public AutopilotResult? Result => _feed.Result;

    /// <summary>The frame the end screen came up in, or -1 before.</summary>
    public int ResultFrame => _feed.ResultFrame;

    /// <summary>Game seconds stepped so far.</summary>
    public double Seconds => Runtime.Time.Time - Recording.Clock.Time;

    /// <summary>Steps up to <paramref name="frames"/> recorded frames; returns how many it stepped.</summary>
    public int Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var outer = ClassState.Take();
        _own.Put();
        var stepped = 0;
        try
        {
            for (; stepped < frames && Frame < FrameCount; stepped++)
            {
                var f = Recording.Frames[Frame];
                Runtime.Time.TimeScale = f.TimeScale;
                _clock.Advance(f.Delta);
                Runtime.RunFrame(f.Delta);
                Frame++;
            }
        }
        finally
        {
            _own = ClassState.Take();
            outer.Put();
        }
        return stepped;
    }

    /// <summary>Runs whatever is left and gives the end (null when the recording stops before one).</summary>
    public AutopilotResult? RunToEnd()
    {
        while (!AtEnd) Step(FrameCount);
        return Result;
    }

    /// <summary>Runs something against the replay's runtime with its class-wide state in place (a viewer moving its camera).</summary>
    public T Inside<T>(Func<T> action)
    {
        var outer = ClassState.Take();
        _own.Put();
        try
        {
            return action();
        }
        finally
        {
            _own = ClassState.Take();
            outer.Put();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var outer = ClassState.Take();
        _own.Put();
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            outer.Put();
        }
    }
}
