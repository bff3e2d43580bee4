using TransitDrive.Engine.Core;

namespace TransitDrive.Game.Vehicles;

/// <summary>One road wheel of a model: a pivot that steers and a child that spins.</summary>
public sealed class WheelVisual
{
    public WheelVisual(Transform pivot, Transform spin, float radius, bool steers)
    {
        Pivot = pivot;
        Spin = spin;
        Radius = radius;
        Steers = steers;
    }

    public Transform Pivot { get; }
    public Transform Spin { get; }
    public float Radius { get; }
    public bool Steers { get; }
}
