namespace TransitDrive.Game.Replays;

/// <summary>One <see cref="ReplayEventKind"/> at a frame of the recording (0 is the scene's first frame).</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind);
