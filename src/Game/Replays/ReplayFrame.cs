namespace TransitDrive.Game.Replays;

/// <summary>One frame of the attempt: its length after the clamp, and the time scale it began with.</summary>
public readonly record struct ReplayFrame(float Delta, float TimeScale);
