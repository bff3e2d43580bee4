/*
 * Turns the seconds into a real-clock deadline when yielded, so a stall counts in full.
 */
namespace TransitDrive.Engine.Core;

/// <summary>Waits real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override double Begin(GameTime time) => time.RealtimeSinceStartup + Seconds;
    /// <summary>
    /// The microsecond allowance keeps rounding from costing an extra frame.
    /// </summary>
    internal override bool IsDone(GameTime time, double deadline) => time.RealtimeSinceStartup >= deadline - 1e-6;
}
