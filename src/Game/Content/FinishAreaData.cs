namespace TransitDrive.Game.Content;

/// <summary>The finish: a box on the ground, <see cref="Width"/> across the heading and <see cref="Length"/> along it.</summary>
public sealed record FinishAreaData(float X, float Z, float Heading, float Width, float Length);
