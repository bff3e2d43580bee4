using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TransitDrive.Engine.Core;
using static TransitDrive.Engine.Physics.PlaneMath;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TransitDrive.Engine.Physics;

/// <summary>
/// A body on the physics plane. Its colliders are those on its object and on children without a
/// body of their own. A dynamic body moves its object after each step: x and z follow the body, y is
/// kept, and the heading turns about world Y so pitch and roll stay as they were. A moved transform
/// teleports the body before the next step, whatever its type.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType _type = RigidbodyType.Dynamic;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping;
    private bool _fixedRotation;
    private AVector2 _pendingVelocity;
    private float _pendingAngular;
    private bool _live;
    private PhysicsWorld? _world;

    private int _syncedVersion = -1;
    private AVector2 _syncedPosition;
    private float _syncedAngle;

    private bool _hasMovePosition, _hasMoveRotation;
    private AVector2 _movePosition;
    private float _moveAngle;
    private bool _restoreVelocity;
    private AVector2 _velocityBeforeMove;
    private float _angularBeforeMove;

    internal readonly List<Collider> Colliders = [];
    internal int WorldIndex = -1;

    // Velocities the step started with, so a collision reports the impact speed, not the speed after it.
    internal AVector2 StepStartVelocity;
    internal float StepStartAngular;
    internal AVector2 StepStartCenter;

    /// <summary>
    /// The Aether body while the component is live (object active, not destroyed), else null.
    /// Plane x is world X, plane y is world Z, and its angle is the negated yaw in radians.
    /// The library stays inside the engine: everything outside goes through this component.
    /// </summary>
    internal Body? Body { get; private set; }

    /// <summary>Whether the body is in the physics world now: its object live and active.</summary>
    public bool IsInWorld => Body is not null;

    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Body is null) return;
            Body.BodyType = ToAether(value);
            ApplyMass();
        }
    }

    /// <summary>Mass in kilograms; the colliders' densities only spread it (centre and inertia).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            ApplyMass();
        }
    }

    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, value);
            if (Body is not null) Body.LinearDamping = _linearDamping;
        }
    }

    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, value);
            if (Body is not null) Body.AngularDamping = _angularDamping;
        }
    }

    /// <summary>
    /// Sweeps the body against static colliders each step so it cannot tunnel through thin walls
    /// (on by default). Slow props can turn it off: the sweep allocates inside the physics library.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null) Body.IgnoreCCD = !value;
        }
    }

    private bool _continuous = true;

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            if (_fixedRotation == value) return;
            _fixedRotation = value;
            if (Body is null) return;
            Body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>World velocity of the body's origin on the plane; y is always 0 and ignored when set.</summary>
    public Vector3 Velocity
    {
        get => ToWorld(Body?.LinearVelocity ?? _pendingVelocity);
        set
        {
            var v = ToPlane(value);
            if (Body is not null) Body.LinearVelocity = v;
            else _pendingVelocity = v;
        }
    }

    /// <summary>Degrees per second about world Y, positive in the sense of a growing yaw.</summary>
    public float AngularVelocity
    {
        get => YawFromAngle(Body?.AngularVelocity ?? _pendingAngular) * MathUtil.Rad2Deg;
        set
        {
            var w = AngleFromYaw(value * MathUtil.Deg2Rad);
            if (Body is not null) Body.AngularVelocity = w;
            else _pendingAngular = w;
        }
    }

    /// <summary>World position of the centre of mass, at the object's height.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.Position : ToWorld(Body.WorldCenter, Transform.Position.Y);

    /// <summary>The centre of mass in the body's own axes (x right, z forward; y is 0).</summary>
    public Vector3 LocalCenterOfMass => Body is null ? Vector3.Zero : ToWorld(Body.LocalCenter);

    /// <summary>
    /// Where the physics has the body's origin, at the object's height. It differs from the
    /// transform's only between code moving the transform and the next step.
    /// </summary>
    public Vector3 Position => Body is null ? Transform.Position : ToWorld(Body.Position, Transform.Position.Y);

    /// <summary>The body's heading in degrees about world Y as the physics has it; see <see cref="Position"/>.</summary>
    public float Yaw => (Body is null ? YawRadians(Transform.Rotation) : YawFromAngle(Body.Rotation)) * MathUtil.Rad2Deg;

    /// <summary>A point in the body's own axes (x right, z forward; y ignored) in the world, at the object's height.</summary>
    public Vector3 GetWorldPoint(Vector3 localPoint) =>
        Body is null
            ? Transform.Position + GetWorldVector(localPoint)
            : ToWorld(Body.GetWorldPoint(ToPlane(localPoint)), Transform.Position.Y);

    /// <summary>A direction in the body's own axes (x right, z forward; y ignored) in the world, on the plane.</summary>
    public Vector3 GetWorldVector(Vector3 localVector) =>
        ToWorld(Body is null
            ? Rotate(ToPlane(localVector), AngleFromYaw(YawRadians(Transform.Rotation)))
            : Body.GetWorldVector(ToPlane(localVector)));

    /// <summary>
    /// How much an impulse of 1 along a unit <paramref name="direction"/> at a world point changes
    /// the velocity of that point along it: the inverse of the body's effective mass there (y ignored).
    /// </summary>
    public float InverseMassAt(Vector3 point, Vector3 direction)
    {
        if (!LeverArm(point, direction, out var m, out var inertia, out var c)) return 0f;
        return 1f / m + c * c / inertia;
    }

    /// <summary>
    /// How much an impulse of 1 along <paramref name="directionB"/> at <paramref name="pointB"/>
    /// changes the velocity along <paramref name="directionA"/> at <paramref name="pointA"/> (y
    /// ignored): the coupling term when impulses at two points are solved together.
    /// </summary>
    public float InverseMassBetween(Vector3 pointA, Vector3 directionA, Vector3 pointB, Vector3 directionB)
    {
        if (!LeverArm(pointA, directionA, out var m, out var inertia, out var cA)) return 0f;
        LeverArm(pointB, directionB, out _, out _, out var cB);
        return (directionA.X * directionB.X + directionA.Z * directionB.Z) / m + cA * cB / inertia;
    }

    /// <summary>The mass, the inertia about the centre of mass and the lever arm's cross product with a direction at a point.</summary>
    private bool LeverArm(Vector3 point, Vector3 direction, out float mass, out float inertia, out float cross)
    {
        var body = Body;
        if (body is null || body.BodyType != AetherBodyType.Dynamic)
        {
            mass = inertia = cross = 0f;
            return false;
        }
        mass = body.Mass;
        inertia = RotationalInertia();
        // No inertia to divide by (a fixed rotation): the mass stands in for it.
        if (!(inertia > 0f)) inertia = mass;
        var r = ToPlane(point) - body.WorldCenter;
        var n = ToPlane(direction);
        cross = r.X * n.Y - r.Y * n.X;
        return true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null) return;
        ApplyAt(ToPlane(force), Body.WorldCenter, mode);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null) return;
        ApplyAt(ToPlane(force), ToPlane(position), mode);
    }

    /// <summary>A force given in the object's own axes (x right, z forward).</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force)
    {
        if (Body is null) return;
        ApplyAt(Body.GetWorldVector(ToPlane(localForce)), Body.WorldCenter, mode);
    }

    /// <summary>Torque about world Y; positive turns the body the way a positive yaw does.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || Body.BodyType != AetherBodyType.Dynamic) return;
        var t = AngleFromYaw(torque);
        switch (mode)
        {
            case ForceMode.Force: Body.ApplyTorque(t); break;
            case ForceMode.Acceleration: Body.ApplyTorque(t * RotationalInertia()); break;
            case ForceMode.Impulse: Body.ApplyAngularImpulse(t); break;
            case ForceMode.VelocityChange: Body.ApplyAngularImpulse(t * RotationalInertia()); break;
        }
    }

    /// <summary>Velocity of a world point carried by the body (y is 0).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Body is null ? Vector3.Zero : ToWorld(Body.GetLinearVelocityFromWorldPoint(ToPlane(worldPoint)));

    /// <summary>
    /// Moves the body to a world position (y ignored) during the next step. A kinematic body sweeps
    /// there, pushing dynamic bodies and keeping its own velocity; other bodies are placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = ToPlane(position);
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to a yaw in degrees during the next step, as <see cref="MovePosition"/> moves it.</summary>
    public void MoveRotation(float yawDegrees)
    {
        _moveAngle = AngleFromYaw(yawDegrees * MathUtil.Deg2Rad);
        _hasMoveRotation = true;
    }

    private void ApplyAt(AVector2 f, AVector2 point, ForceMode mode)
    {
        var body = Body!;
        switch (mode)
        {
            case ForceMode.Force: body.ApplyForce(f, point); break;
            case ForceMode.Acceleration: body.ApplyForce(f * body.Mass, point); break;
            case ForceMode.Impulse: body.ApplyLinearImpulse(f, point); break;
            case ForceMode.VelocityChange: body.ApplyLinearImpulse(f * body.Mass, point); break;
        }
    }

    private float RotationalInertia()
    {
        var body = Body!;
        var c = body.LocalCenter;
        return body.Inertia - body.Mass * (c.X * c.X + c.Y * c.Y);
    }

    // ---- life in the world -------------------------------------------------------------------

    internal override void OnLiveChanged(bool live)
    {
        _live = live;
        Refresh();
    }

    internal override void OnDetached() => Refresh();

    internal void Refresh()
    {
        var want = _live && IsAlive && GameObject.ActiveInHierarchy;
        if (want && Body is null) Enter();
        else if (!want && Body is not null) Leave();
    }

    private void Enter()
    {
        _world = Runtime.Physics;
        var t = Transform;
        var body = _world.Aether.CreateBody(ToPlane(t.Position), AngleFromYaw(YawRadians(t.Rotation)), ToAether(_type));
        body.Tag = this;
        // Sleeping bodies stop updating their contacts, which would freeze trigger stays and moves by transform.
        body.SleepingAllowed = false;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.FixedRotation = _fixedRotation;
        body.IgnoreCCD = !_continuous;
        body.LinearVelocity = _pendingVelocity;
        body.AngularVelocity = _pendingAngular;
        Body = body;
        MarkSynced();
        _world.AddBody(this);

        // Colliders that went live before this body was made belong to it now.
        foreach (var c in GameObject.GetComponentsInChildren<Collider>())
            if (c.InWorld && c.Owner != this && c.FindOwner() == this) c.Rehome();
        ApplyMass();
    }

    private void Leave()
    {
        var body = Body!;
        _pendingVelocity = body.LinearVelocity;
        _pendingAngular = body.AngularVelocity;
        _world!.RemoveBody(this);
        Body = null;
        for (var i = Colliders.Count - 1; i >= 0; i--)
            if (i < Colliders.Count) Colliders[i].Rehome();
        _world.RemoveFromAether(body);
        _hasMovePosition = _hasMoveRotation = _restoreVelocity = false;
    }

    internal void AttachCollider(Collider c)
    {
        Colliders.Add(c);
        ApplyMass();
    }

    internal void DetachCollider(Collider c)
    {
        Colliders.Remove(c);
        ApplyMass();
    }

    /// <summary>Sets the body's mass to <see cref="Mass"/>, keeping the shape of the inertia the fixtures give.</summary>
    internal void ApplyMass()
    {
        var body = Body;
        if (body is null || body.BodyType != AetherBodyType.Dynamic) return;
        body.ResetMassData();
        var fixtureMass = 0f;
        for (var i = 0; i < body.FixtureList.Count; i++) fixtureMass += body.FixtureList[i].Shape.MassData.Mass;
        var c = body.LocalCenter;
        var c2 = c.X * c.X + c.Y * c.Y;
        var centralInertia = fixtureMass > 0f ? body.Inertia - body.Mass * c2 : 0f;
        body.Mass = _mass;
        if (_fixedRotation) return;
        // Without solid colliders, fall back to a half-metre disc so torque still turns the body.
        var inertia = centralInertia > 0f ? centralInertia * (_mass / fixtureMass) : _mass * 0.125f;
        body.Inertia = inertia + _mass * c2;
    }

    // ---- stepping ----------------------------------------------------------------------------

    internal void BeforeStep(float dt)
    {
        var body = Body!;
        var t = Transform;
        if (t.Version != _syncedVersion)
        {
            body.SetTransform(ToPlane(t.Position), AngleFromYaw(YawRadians(t.Rotation)));
            MarkSynced();
        }

        if (_hasMovePosition || _hasMoveRotation)
        {
            if (body.BodyType == AetherBodyType.Kinematic && dt > 0f)
            {
                _restoreVelocity = true;
                _velocityBeforeMove = body.LinearVelocity;
                _angularBeforeMove = body.AngularVelocity;
                if (_hasMovePosition) body.LinearVelocity = (_movePosition - body.Position) * (1f / dt);
                if (_hasMoveRotation) body.AngularVelocity = WrapPi(_moveAngle - body.Rotation) * (1f / dt);
            }
            else
            {
                body.SetTransform(_hasMovePosition ? _movePosition : body.Position, _hasMoveRotation ? _moveAngle : body.Rotation);
            }
            _hasMovePosition = _hasMoveRotation = false;
        }

        StepStartVelocity = body.LinearVelocity;
        StepStartAngular = body.AngularVelocity;
        StepStartCenter = body.WorldCenter;
    }

    internal void AfterStep()
    {
        var body = Body!;
        if (_restoreVelocity)
        {
            _restoreVelocity = false;
            body.LinearVelocity = _velocityBeforeMove;
            body.AngularVelocity = _angularBeforeMove;
        }

        var p = body.Position;
        var a = body.Rotation;
        if (p == _syncedPosition && a == _syncedAngle) return;

        var t = Transform;
        t.Position = new Vector3(p.X, t.Position.Y, p.Y);
        if (a != _syncedAngle)
        {
            var turn = YawFromAngle(a) - YawRadians(t.Rotation);
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * t.Rotation;
        }
        _syncedPosition = p;
        _syncedAngle = a;
        _syncedVersion = t.Version;
        // The colliders moved with the body; they have nothing to re-place.
        for (var i = 0; i < Colliders.Count; i++) Colliders[i].MarkSynced();
    }

    private void MarkSynced()
    {
        _syncedVersion = Transform.Version;
        _syncedPosition = Body!.Position;
        _syncedAngle = Body.Rotation;
    }

    /// <summary>The body's world velocity at a point as the step began.</summary>
    internal AVector2 StepStartPointVelocity(AVector2 point)
    {
        var r = point - StepStartCenter;
        return StepStartVelocity + new AVector2(-StepStartAngular * r.Y, StepStartAngular * r.X);
    }

    private static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a <= -MathF.PI) a += MathF.Tau;
        return a;
    }

    private static AetherBodyType ToAether(RigidbodyType t) => t switch
    {
        RigidbodyType.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
