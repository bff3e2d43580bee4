using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Physics;

/// <summary>
/// A solid contact, as reported to OnCollisionEnter; seen from the receiving side. The physics
/// world fills the same object for the next contact: read it during the call, don't keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>This side's velocity minus the other's at the contact point, as the step began (y is 0).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>World contact point, at the height of the receiving collider's object.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal on the plane pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
}
