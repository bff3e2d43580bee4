using System.Numerics;

namespace TransitDrive.Game.World;

/// <summary>A ball bounding some foliage.</summary>
public readonly record struct CrownSphere(Vector3 Center, float Radius);
