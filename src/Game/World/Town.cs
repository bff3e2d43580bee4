using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.World;

/// <summary>What <see cref="TownBuilder.Build"/> made: the root, the sun and the parts tests and scenes look at.</summary>
public sealed class Town
{
    public required GameObject Root { get; init; }
    public required TownLayout Layout { get; init; }
    public required Light Sun { get; init; }

    /// <summary>The sky: cameras of the town's scenes clear to it.</summary>
    public required Color SkyColor { get; init; }

    /// <summary>Building bodies, each with a static box collider.</summary>
    public List<GameObject> Buildings { get; } = [];

    /// <summary>Carriageways, junctions and crossings: drawn, never solid.</summary>
    public List<GameObject> RoadSurfaces { get; } = [];

    /// <summary>Every static collider of the town (buildings, posts, trunks, hedges, parked cars...).</summary>
    public List<Collider> Solids { get; } = [];

    /// <summary>
    /// Spheres round the trees' foliage, one per foliage ball. Crowns have no collider (vehicles
    /// drive under them), so whatever must keep out of them, such as the chase camera, asks here.
    /// </summary>
    public List<CrownSphere> Crowns { get; } = [];

    /// <summary>Where in <see cref="Crowns"/> the young trees' crowns are, which move as a tree topples; the rest never move.</summary>
    public List<int> CarriedCrowns { get; } = [];

    /// <summary>Street furniture that gives way when hit (lamp posts, signs, bins, benches, young trees).</summary>
    public List<MovableProp> Props { get; } = [];

    /// <summary>What the camera may fade when it comes between: posts, trees, downtown buildings.</summary>
    public List<Fadeable> Fadeables { get; } = [];

    public int PrimitiveCount => Root.GetComponentsInChildren<MeshRenderer>(true).Count;
}
