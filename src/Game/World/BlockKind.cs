/*
 * Tells four kinds of block apart; Buildings is the default value.
 */
namespace TransitDrive.Game.World;

public enum BlockKind { Buildings, Park, ParkingLot, Yard }
