using System.Numerics;

namespace TransitDrive.Game.Autopilot;

/// <summary>A point of a route on the ground plane (x, z) with the speed to pass it at.</summary>
public readonly record struct RoutePoint(Vector2 Position, float SpeedKmh);
