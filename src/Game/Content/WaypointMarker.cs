using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>What the autopilot does on reaching a waypoint.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<WaypointMarker>))]
public enum WaypointMarker { None, Board, Alight, Finish, Park }
