/*
 * Holds one obstacle's kind, ground position and heading, 0 when omitted.
 */
namespace TransitDrive.Game.Content;

public sealed record ObstacleData(ObstacleKind Kind, float X, float Z, float Heading = 0f);
