using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using TransitDrive.Engine.Core;
using static TransitDrive.Engine.Physics.PlaneMath;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TransitDrive.Engine.Physics;

/// <summary>
/// A shape on the physics plane. It belongs to the nearest <see cref="Rigidbody"/> on its object or
/// a parent, offset by where it sits relative to that body; without one it is static, placed from its
/// own transform and re-placed when that moves. Triggers report overlaps and push nothing; they add
/// no mass to their body.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _isProbe;
    private Vector3 _center;
    private float _friction = 0.4f;
    private float _restitution;
    private float _density = 1f;
    private bool _enabled = true;
    private bool _live;
    private PhysicsWorld? _world;

    private Body? _staticBody;
    private Fixture? _fixture;
    private int _syncedVersion = -1;
    private AVector2 _shapeCenter;
    private float _shapeAngle;
    private AVector2 _shapeExtent;

    /// <summary>Its place in the order its runtime made colliders, which fixes the order of a pair.</summary>
    internal int Id { get; private set; }
    internal int WorldIndex = -1;

    internal bool InWorld => _fixture is not null;
    internal Rigidbody? Owner { get; private set; }
    /// <summary>The body the shape really hangs on in the library's world, for tests; null for a static collider.</summary>
    internal Rigidbody? FixedTo => _fixture?.Body?.Tag as Rigidbody;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>
    /// A probe pushes nothing, weighs nothing and stops no ray; it is met only by triggers that
    /// wait for probes (<see cref="ProbesOnly"/>), so a small spot on a body can stand for it there.
    /// </summary>
    public bool IsProbe
    {
        get => _isProbe;
        set
        {
            if (_isProbe == value) return;
            _isProbe = value;
            Rebuild();
        }
    }

    /// <summary>A trigger that reports only probes, not the shapes of the bodies that carry them.</summary>
    public bool ProbesOnly { get; set; }

    /// <summary>Whether this trigger reports an overlap with <paramref name="other"/>.</summary>
    internal bool Senses(Collider other) => _isTrigger && !other._isTrigger && (ProbesOnly ? other._isProbe : !other._isProbe);

    /// <summary>Offset of the shape in the object's local space (scaled and turned with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Rebuild();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (_fixture is not null) _fixture.Friction = _friction;
        }
    }

    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = Math.Clamp(value, 0f, 1f);
            if (_fixture is not null) _fixture.Restitution = _restitution;
        }
    }

    /// <summary>Relative weight of this shape in its body's mass distribution.</summary>
    public float Density
    {
        get => _density;
        set
        {
            _density = MathF.Max(0f, value);
            Rebuild();
        }
    }

    /// <summary>A disabled collider leaves the world; overlaps it had end without exit events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive) Refresh();
        }
    }

    /// <summary>The body this collider moves with: the nearest <see cref="Rigidbody"/> on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => InWorld ? Owner : IsAlive ? GetComponentInParent<Rigidbody>() : null;

    /// <summary>Half extents (or radius in x) on the plane, after the transform's scale.</summary>
    private protected abstract AVector2 Extent(Vector3 lossyScale);

    private protected abstract Shape CreateShape(AVector2 center, float angle, AVector2 extent, float density);

    /// <summary>Re-creates the fixture after a change of shape, keeping the body's contacts in step.</summary>
    private protected void Rebuild()
    {
        if (!InWorld) return;
        ComputeShape(out var center, out var angle, out var extent);
        RebuildFixture(center, angle, extent);
    }

    // ---- life in the world -------------------------------------------------------------------

    internal override void OnLiveChanged(bool live)
    {
        _live = live;
        Refresh();
    }

    internal override void OnAttached() => Id = Runtime.Physics.NextColliderId();

    internal override void OnDetached() => Refresh();

    internal void Refresh()
    {
        var want = _live && _enabled && IsAlive && GameObject.ActiveInHierarchy;
        if (want && !InWorld) Enter();
        else if (!want && InWorld) Leave();
    }

    /// <summary>Leaves and re-enters, so the collider joins whichever body now owns it.</summary>
    internal void Rehome()
    {
        if (InWorld) Leave();
        Refresh();
    }

    /// <summary>The nearest live body on this object or a parent; a body not yet live leaves the collider static.</summary>
    internal Rigidbody? FindOwner()
    {
        var rb = GetComponentInParent<Rigidbody>();
        return rb?.Body is null ? null : rb;
    }

    private void Enter()
    {
        _world = Runtime.Physics;
        Owner = FindOwner();
        if (Owner is null)
        {
            var t = Transform;
            _staticBody = _world.Aether.CreateBody(ToPlane(t.Position), AngleFromYaw(YawRadians(t.Rotation)), BodyType.Static);
            _staticBody.Tag = this;
        }
        ComputeShape(out var center, out var angle, out var extent);
        _fixture = AddFixture(center, angle, extent);
        _world.AddCollider(this);
        Owner?.AttachCollider(this);
        MarkSynced();
        _watched = Transform;
        _watched.Watch(this);
    }

    private Transform? _watched;

    /// <summary>Set while the collider waits in its world's list of those to re-place at the next step.</summary>
    internal bool QueuedToSync { get; set; }

    internal void TransformMoved()
    {
        if (QueuedToSync || _world is null || !InWorld) return;
        QueuedToSync = true;
        _world.QueueSync(this);
    }

    private void Leave()
    {
        _watched?.Unwatch(this);
        _watched = null;
        _world!.RemoveCollider(this);
        var fixture = _fixture!;
        _fixture = null;
        if (_staticBody is not null)
        {
            _world.RemoveFromAether(_staticBody);
            _staticBody = null;
        }
        else
        {
            fixture.Body?.Remove(fixture);
        }
        var owner = Owner;
        Owner = null;
        owner?.DetachCollider(this);
    }

    private Fixture AddFixture(AVector2 center, float angle, AVector2 extent)
    {
        _shapeCenter = center;
        _shapeAngle = angle;
        _shapeExtent = extent;
        var fixture = new Fixture(CreateShape(center, angle, extent, _isTrigger || _isProbe ? 0f : _density))
        {
            IsSensor = _isTrigger || _isProbe,
            Friction = _friction,
            Restitution = _restitution,
            Tag = this,
        };
        (Owner?.Body ?? _staticBody!).Add(fixture);
        return fixture;
    }

    private void RebuildFixture(AVector2 center, float angle, AVector2 extent)
    {
        var body = _fixture!.Body;
        body.Remove(_fixture);
        _fixture = AddFixture(center, angle, extent);
        Owner?.ApplyMass();
    }

    /// <summary>The shape in the frame of the body it is fixed to (its owner's, or its own static one).</summary>
    private void ComputeShape(out AVector2 center, out float angle, out AVector2 extent)
    {
        var t = Transform;
        var frame = Owner?.Transform ?? t;
        var yaw = YawRadians(frame.Rotation);
        var offset = ToPlane(t.TransformPoint(_center)) - ToPlane(frame.Position);
        // Undo the frame's turn: plane points turn by -yaw in Aether's sense, so turn back by +yaw.
        center = Rotate(offset, yaw);
        angle = ReferenceEquals(frame, t) ? 0f : AngleFromYaw(YawRadians(t.Rotation) - yaw);
        extent = Extent(t.LossyScale);
    }

    internal void MarkSynced() => _syncedVersion = Transform.Version;

    /// <summary>Follows a moved transform: a new owner, a new place for a static collider, or a new shape.</summary>
    internal void BeforeStep()
    {
        var t = Transform;
        if (t.Version == _syncedVersion) return;
        if (FindOwner() != Owner)
        {
            Rehome();
            return;
        }
        if (_staticBody is not null)
            _staticBody.SetTransform(ToPlane(t.Position), AngleFromYaw(YawRadians(t.Rotation)));
        ComputeShape(out var center, out var angle, out var extent);
        if (!Near(center, _shapeCenter) || MathF.Abs(angle - _shapeAngle) > 1e-5f || !Near(extent, _shapeExtent))
            RebuildFixture(center, angle, extent);
        MarkSynced();
    }
}
