/*
 * Hands back the root that carries both components; the cars and walkers themselves are not its
 * children.
 */
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.World.Traffic;

/// <summary>What <see cref="TownTraffic.Build"/> made.</summary>
public sealed class TownLife
{
    public required GameObject Root { get; init; }
    public required TrafficSystem Traffic { get; init; }
    public required Pedestrians Pedestrians { get; init; }
}
