namespace TransitDrive.Engine.Core;

/// <summary>
/// Real time that moves only when told: the headless host advances it by each frame's length, and a
/// test advances it further to stand for a frame that took long.
/// </summary>
public sealed class ManualClock : IRealClock
{
    public double Now { get; private set; }

    /// <summary>Moves on; a negative or broken amount leaves the time as it is, as real time never runs back.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) Now += seconds;
    }
}
