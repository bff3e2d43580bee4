namespace TransitDrive.Engine.Core;

/// <summary>The game clocks between two frames (<see cref="GameTime.Capture"/>), the fixed-step accumulator's remainder included.</summary>
public readonly record struct GameClockState(float TimeScale, float FixedDeltaTime, float MaximumDeltaTime, float FrameDeltaTime,
    float UnscaledDeltaTime, double Time, double UnscaledTime, double FixedTime, int FrameCount, double LevelLoadTime, double FixedAccumulator);
