namespace TransitDrive.Game.World;

/// <summary>A painted bay of the town: centre, heading its nose points to, and size.</summary>
public readonly record struct BaySlot(float X, float Z, float Heading, float Width, float Length);
