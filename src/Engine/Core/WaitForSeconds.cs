namespace TransitDrive.Engine.Core;

/// <summary>Waits scaled game time: stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override double Begin(GameTime time) => time.Time + Seconds;
    internal override bool IsDone(GameTime time, double deadline) => time.Time >= deadline - 1e-6;
}
