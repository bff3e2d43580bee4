using System.Numerics;
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>
/// A point of the autopilot's line: the speed to hold when passing it (m/s), how long to wait
/// there stopped, and what the stop is for.
/// </summary>
public sealed record Waypoint(float X, float Z, float Speed, float Wait = 0f, WaypointMarker Marker = WaypointMarker.None)
{
    [JsonIgnore] public Vector2 Point => new(X, Z);
}
