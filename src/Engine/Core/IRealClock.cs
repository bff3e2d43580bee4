namespace TransitDrive.Engine.Core;

/// <summary>
/// The runtime's one source of real time in seconds. The host reads it for each frame's length,
/// and every real-time wait and the script runner read it through <see cref="GameTime.RealtimeSinceStartup"/>,
/// so after a stall they all agree. Handed to the runtime, so tests can fake it.
/// </summary>
public interface IRealClock
{
    double Now { get; }
}
