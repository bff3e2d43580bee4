using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using TransitDrive.Engine.Core;
using static TransitDrive.Engine.Physics.PlaneMath;

namespace TransitDrive.Engine.Physics;

/// <summary>
/// A pin between two bodies on the plane, made by <see cref="PhysicsWorld.AddHinge"/>: each body's
/// anchor stays on the other's, and the turn of the second body relative to the first is held
/// within limits. The bodies do not collide with each other while joined. A body leaving the world
/// takes the joint with it; <see cref="IsConnected"/> turns false and a new one must be made.
/// </summary>
public sealed class HingeJoint
{
    private readonly RevoluteJoint _joint;

    internal HingeJoint(Rigidbody a, Rigidbody b, RevoluteJoint joint)
    {
        BodyA = a;
        BodyB = b;
        _joint = joint;
    }

    public Rigidbody BodyA { get; }
    public Rigidbody BodyB { get; }

    /// <summary>Whether the joint still holds its bodies: neither has left the world, and it was not removed.</summary>
    public bool IsConnected => _joint.World is not null;

    /// <summary>Takes the joint out of the world; a joint already gone is left as it is.</summary>
    public void Remove()
    {
        if (_joint.World is { } world) world.Remove(_joint);
    }

    internal static HingeJoint? Create(Rigidbody a, Vector3 anchorA, Rigidbody b, Vector3 anchorB, float minYaw, float maxYaw)
    {
        var bodyA = a.Body;
        var bodyB = b.Body;
        var world = bodyA?.World;
        if (world is null || bodyB is null || bodyB.World != world) return null;
        var joint = new RevoluteJoint(bodyA!, bodyB, ToPlane(anchorA), ToPlane(anchorB))
        {
            LimitEnabled = true,
            CollideConnected = false,
        };
        // Relative to the bodies' headings themselves, not to how they stand now.
        joint.ReferenceAngle = 0f;
        // An Aether angle is the negated yaw, so the yaw range turns round.
        joint.SetLimits(AngleFromYaw(maxYaw * MathUtil.Deg2Rad), AngleFromYaw(minYaw * MathUtil.Deg2Rad));
        world.Add(joint);
        return new HingeJoint(a, b, joint);
    }
}
