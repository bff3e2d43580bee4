using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Physics;

/// <summary>The nearest solid collider a ray met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;

    /// <summary>Where the ray met the shape, at the ray origin's height.</summary>
    public Vector3 Point { get; }

    /// <summary>The shape's outward normal there, on the plane.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }
}
