using TransitDrive.Engine.Core;

namespace TransitDrive.Game.World;

/// <summary>The town's fadeable objects, on the town's root, for the camera to look through.</summary>
public sealed class FadeableSet : Component
{
    public List<Fadeable> Items { get; } = [];
}
