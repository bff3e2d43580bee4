using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Game.Autopilot;

namespace TransitDrive.Game.Replays;

/// <summary>
/// The runtime's most recent level attempt, kept in memory for the end screens' REPLAY, and
/// told to whoever keeps it on disk (<c>--record</c>).
/// </summary>
public sealed class LastAttempt
{
    public static LastAttempt For(GameRuntime rt) => rt.Local<LastAttempt>();

    /// <summary>The recorder of the level being played, or of the last one.</summary>
    public ReplayRecorder? Recorder { get; internal set; }

    public Recording? Recording => Recorder?.Recording;

    /// <summary>Raised when an attempt ends (its end screen up), or is left before it did (result null).</summary>
    public event Action<Recording, AutopilotResult?>? Finished;

    internal void Report(GameRuntime rt, Recording recording, AutopilotResult? result) =>
        rt.Log.Raise(Finished, h => h(recording, result), _ => "Exception in a recording's handler");
}
