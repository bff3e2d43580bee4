/*
 * Holds one obstacle's kind, position and heading.
 */
using System.Text.Json.Serialization;

namespace TransitDrive.Game.Content;

/// <summary>
/// Serialised by name, so renaming a member breaks existing JSON.
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<ObstacleKind>))]
public enum ObstacleKind { Cone, Barrier, ParkedCar }

public sealed record ObstacleData(ObstacleKind Kind, float X, float Z, float Heading = 0f);
