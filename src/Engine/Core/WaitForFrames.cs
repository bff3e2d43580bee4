namespace TransitDrive.Engine.Core;

/// <summary>Waits a number of frames; yielding null waits one.</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    internal override double Begin(GameTime time) => time.FrameCount + Math.Max(1, frames);
    internal override bool IsDone(GameTime time, double target) => time.FrameCount >= target;
}
