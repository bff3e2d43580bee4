using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Rendering;

/// <summary>
/// A runtime's live renderers, cameras and lights (active and enabled), in the order a walk of its
/// objects meets them, kept as they come and go: a renderer reads these each frame instead of
/// looking through every object's components.
/// </summary>
internal sealed class DrawList
{
    public readonly LiveSet<MeshRenderer> Renderers = new();
    public readonly LiveSet<Camera> Cameras = new();
    public readonly LiveSet<Light> Lights = new();

    private int _serial;

    /// <summary>Where a component joining <paramref name="owner"/> now stands in the walk: by object, then by joining order.</summary>
    public long OrderFor(GameObject owner) => ((long)owner.Id << 32) | (uint)++_serial;
}
