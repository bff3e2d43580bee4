using TransitDrive.Engine.Core;

namespace TransitDrive.Game.World;

/// <summary>
/// The town's tree crowns for whatever must keep out of the foliage; it sits on the town's root.
/// Crowns have no collider (vehicles pass under them), so they are answered here, in 3D.
/// </summary>
public sealed class TreeCrowns : Component
{
    public IReadOnlyList<CrownSphere> Spheres { get; set; } = [];

    /// <summary>
    /// Where in <see cref="Spheres"/> the crowns are that move (carried by young trees, which
    /// topple); the others stay where the town put them, so readers may file them once.
    /// </summary>
    public IReadOnlyList<int> Carried { get; set; } = [];
}
