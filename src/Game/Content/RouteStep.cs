using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>What a step of the route asks of the driver.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ObjectiveKind>))]
public enum ObjectiveKind { Board, Alight, Bonus, Finish, Park }

/// <summary>A step of the route: which objective, and its index in the level's list of that kind.</summary>
public sealed record RouteStep(ObjectiveKind Kind, int Index = 0);
