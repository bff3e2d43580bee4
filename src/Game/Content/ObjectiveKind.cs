using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>What a step of the route asks of the driver.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ObjectiveKind>))]
public enum ObjectiveKind { Board, Alight, Bonus, Finish, Park }
