using System.Numerics;

namespace TransitDrive.Game.World.Traffic;

/// <summary>A straight stretch of pavement people walk up and down, clear of the kerb's lamp posts and trees.</summary>
public readonly record struct Walkway(Vector2 From, Vector2 To);
