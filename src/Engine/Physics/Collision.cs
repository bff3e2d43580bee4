using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Physics;

/// <summary>A solid contact, as reported to OnCollisionEnter; seen from the receiving side.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public required Collider Collider { get; init; }

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; init; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's at the contact point, as the step began (y is 0).</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>World contact point, at the height of the receiving collider's object.</summary>
    public Vector3 Point { get; init; }

    /// <summary>Unit normal on the plane pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; init; }
}
