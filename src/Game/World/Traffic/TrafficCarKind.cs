/*
 * Selects a car's bodywork; TownTraffic casts random.Next(3) to it, so only values 0 to 2 are
 * drawn.
 */
namespace TransitDrive.Game.World.Traffic;

public enum TrafficCarKind { Saloon, Hatchback, Van }
