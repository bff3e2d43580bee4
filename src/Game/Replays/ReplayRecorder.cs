using TransitDrive.Engine.Core;
using TransitDrive.Game.Autopilot;
using TransitDrive.Engine.Logging;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Replays;

/// <summary>
/// Records the attempt of the gameplay scene it was made in: each frame at its end (its length
/// and the time scale it began with), the vehicle's input as the controller takes it at every
/// fixed step (after the devices and their bindings have been read, so the replay needs none of
/// them), and the start, the recoveries and the continues. The recording is the runtime's
/// <see cref="LastAttempt"/>.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    public Recording Recording { get; private set; } = new();
    public GamePlayLevel? Level { get; set; }

    /// <summary>The attempt's first end, once its end screen is up.</summary>
    public AutopilotResult? Result { get; private set; }

    /// <summary>Raised once, with the first end.</summary>
    public event Action<AutopilotResult>? Ended;

    private float _nextScale;
    private int _builtInFrame;
    private bool _started;
    private bool _wasEnding;
    private Action? _frameEnded;

    internal void Begin(Recording recording, GamePlayLevel level)
    {
        Recording = recording;
        Level = level;
        _nextScale = Runtime.Time.TimeScale;
        _builtInFrame = Runtime.Time.FrameCount;
        level.Controller.StepInput = d =>
        {
            if (!Recording.Full) Recording.Inputs.Add(d);
            return d;
        };
        level.Recovery.Recovered += _ =>
        {
            if (!Recording.Full) Recording.Events.Add(new ReplayEvent(Recording.Frames.Count, ReplayEventKind.Recover));
        };
        _frameEnded = OnFrameEnded;
        Runtime.FrameEnded += _frameEnded;
    }

    /// <summary>Raised when the scene goes (or the game quits) before the attempt ended.</summary>
    public event Action? Abandoned;

    protected override void OnDestroy()
    {
        if (Result is null && Level is not null) Runtime.Log.Raise(Abandoned, h => h(), _ => "Exception in a replay's end handler");
        if (_frameEnded is not null) Runtime.FrameEnded -= _frameEnded;
        _frameEnded = null;
    }

    private void OnFrameEnded()
    {
        if (!IsAlive || Level is null) return;
        var time = Runtime.Time;
        // A scene loaded by a frame is built at its end: that frame ran before the level existed.
        if (time.FrameCount == _builtInFrame)
        {
            _nextScale = time.TimeScale;
            return;
        }
        // An hour of frames (a level left paused) is all a replay file may hold: the rest is not kept.
        if (Recording.Full) return;
        var frame = Recording.Frames.Count;
        // The scale the frame began with is the one the last frame ended with, unless something
        // changed it between the two (a handler run outside a frame); the frame's own length tells.
        var scale = time.UnscaledDeltaTime * _nextScale == time.FrameDeltaTime || time.UnscaledDeltaTime <= 0f
            ? _nextScale : time.FrameDeltaTime / time.UnscaledDeltaTime;
        Recording.Frames.Add(new ReplayFrame(time.UnscaledDeltaTime, scale));
        _nextScale = time.TimeScale;
        var manager = Level!.Manager;
        if (!_started && manager._Vehicle is not null)
        {
            _started = true;
            Recording.Events.Add(new ReplayEvent(frame, ReplayEventKind.Start));
        }
        if (_wasEnding && !manager.IsEnding) Recording.Events.Add(new ReplayEvent(frame, ReplayEventKind.Continue));
        _wasEnding = manager.IsEnding;
        if (Result is null && LevelResult.Read(Runtime) is { } result)
        {
            Result = result;
            Recording.EndFrame = frame;
            Runtime.Log.Raise(Ended, h => h(result), _ => "Exception in a replay's end handler");
        }
    }
}
