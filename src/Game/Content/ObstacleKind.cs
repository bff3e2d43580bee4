/*
 * Lists the obstacle kinds; JSON uses their names, so renames break data.
 */
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

[JsonConverter(typeof(JsonStringEnumConverter<ObstacleKind>))]
public enum ObstacleKind { Cone, Barrier, ParkedCar }
