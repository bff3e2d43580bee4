using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using TransitDrive.Engine.Core;
using static TransitDrive.Engine.Physics.PlaneMath;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace TransitDrive.Engine.Physics;

/// <summary>
/// The 2D physics of the ground plane (world x, z), with no gravity. Stepped by the runtime after each
/// FixedUpdate pass. After a step, every overlapping pair of colliders with a trigger among them
/// reports TriggerEnter on its first step, TriggerStay on each later one and TriggerExit on the step
/// it ends; a pair of solid colliders reports CollisionEnter on its first touching step. Each report
/// goes to the collider's object and, if it is another, its body's object; both sides hear of it.
/// </summary>
public sealed class PhysicsWorld
{
    private const float MaxRayLength = 1e5f;

    private readonly GameRuntime _runtime;
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private HashSet<ColliderPair> _touching = [];
    private HashSet<ColliderPair> _nextTouching = [];
    private readonly List<PendingContact> _events = [];

    // Delegates made once, with their state in fields, so queries and steps do not allocate.
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private readonly Predicate<ColliderPair> _involvesLeaving;
    private readonly RayCastReportFixtureDelegate _rayReport;
    private readonly QueryReportFixtureDelegate _overlapQuery;
    private Fixture? _queryFixture;
    private AetherTransform _queryTransform;
    private Collider? _leaving;
    private Collider? _rayCollider;
    private AVector2 _rayPoint, _rayNormal;
    private float _rayFraction;
    private readonly QueryReportFixtureDelegate _sweepQuery;
    private Vector2 _sweepFrom, _sweepDir, _sweepNormal;
    private float _sweepRadius, _sweepLength;
    private Predicate<Collider>? _sweepIgnore;
    private Collider? _sweepCollider;
    private readonly CircleShape _overlapShape = new(1f, 0f);
    private AetherTransform _overlapTransform;
    private List<Collider>? _overlapResults;
    private bool _overlapTriggers;

    private int _nextColliderId;

    internal int NextColliderId() => ++_nextColliderId;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        Aether = new World(AVector2.Zero);
        // The engine handles solid contacts only; trigger overlaps are found after each step.
        Aether.ContactManager.ContactFilter = static (a, b) => !(a.IsSensor || b.IsSensor);
        _triggerQuery = ReportTriggerOverlap;
        _involvesLeaving = p => ReferenceEquals(p.A, _leaving) || ReferenceEquals(p.B, _leaving);
        _rayReport = ReportRayHit;
        _overlapQuery = ReportOverlap;
        _sweepQuery = ReportSweep;
    }

    internal World Aether { get; }
    internal int BodyCount => _bodies.Count;
    internal int ColliderCount => _colliders.Count;
    internal int TouchingPairCount => _touching.Count;

    // ---- registry ----------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        rb.WorldIndex = _bodies.Count;
        _bodies.Add(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var i = rb.WorldIndex;
        var last = _bodies[^1];
        _bodies[i] = last;
        last.WorldIndex = i;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.WorldIndex = -1;
    }

    internal void AddCollider(Collider c)
    {
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    /// <summary>Takes a collider out, dropping its overlaps silently.</summary>
    internal void RemoveCollider(Collider c)
    {
        var i = c.WorldIndex;
        var last = _colliders[^1];
        _colliders[i] = last;
        last.WorldIndex = i;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.WorldIndex = -1;
        _leaving = c;
        _touching.RemoveWhere(_involvesLeaving);
        _leaving = null;
    }

    /// <summary>Takes a body out of the engine's world, in constant time; see <see cref="SweepRemovedBodies"/>.</summary>
    internal void RemoveFromAether(Body body)
    {
        // The engine finds a leaving body by searching its list of all bodies, which makes a scene
        // of thousands quadratic to take down. It is handed a list holding only that body instead,
        // so the rest of its removal runs unchanged, and the real list is swept once later.
        if (_bodyListReachable)
        {
            try
            {
                ref var list = ref BodiesOf(Aether.BodyList);
                var all = list;
                _oneBody.Add(body);
                list = _oneBody;
                try
                {
                    Aether.Remove(body);
                }
                finally
                {
                    list = all;
                    _oneBody.Clear();
                }
                _removedBodies++;
                return;
            }
            catch (MissingFieldException)
            {
                _bodyListReachable = false;
            }
        }
        Aether.Remove(body);
    }

    /// <summary>Drops the bodies taken out since the last sweep from the engine's list, in one pass.</summary>
    internal void SweepRemovedBodies()
    {
        if (_removedBodies == 0) return;
        _removedBodies = 0;
        BodiesOf(Aether.BodyList).RemoveAll(static b => b.World is null);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_list")]
    private static extern ref List<Body> BodiesOf(BodyCollection bodies);

    private readonly List<Body> _oneBody = new(1);
    private bool _bodyListReachable = true;
    private int _removedBodies;

    // ---- stepping ----------------------------------------------------------------------------

    private int _sweptMarks = -1;
    private List<Collider> _toSync = [];
    private List<Collider> _syncing = [];
    private static readonly Comparison<Collider> ByWorldIndexDescending = static (a, b) => b.WorldIndex.CompareTo(a.WorldIndex);

    internal void QueueSync(Collider c) => _toSync.Add(c);

    internal void Step(float dt)
    {
        if (dt <= 0f) return;

        // Destroyed this frame counts as gone now, though the teardown waits for the frame's end.
        // Backwards, because leaving swaps the last entry into the freed slot. Nothing marked
        // destroyed since the last sweep, which left none dead, means none is dead now.
        var marks = _runtime.DestroyMarks;
        if (marks != _sweptMarks)
        {
            _sweptMarks = marks;
            for (var i = _bodies.Count - 1; i >= 0; i--)
                if (i < _bodies.Count && !_bodies[i].IsAlive) _bodies[i].Refresh();
            for (var i = _colliders.Count - 1; i >= 0; i--)
                if (i < _colliders.Count && !_colliders[i].IsAlive) _colliders[i].Refresh();
        }
        SweepRemovedBodies();

        for (var i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt);
        // Only colliders whose objects moved can need re-placing; they go in the order a pass over
        // the whole list, last to first, would take them.
        if (_toSync.Count > 0)
        {
            (_toSync, _syncing) = (_syncing, _toSync);
            _syncing.Sort(ByWorldIndexDescending);
            for (var i = 0; i < _syncing.Count; i++)
            {
                var c = _syncing[i];
                c.QueuedToSync = false;
                if (c.WorldIndex >= 0 && c.WorldIndex < _colliders.Count && ReferenceEquals(_colliders[c.WorldIndex], c)) c.BeforeStep();
            }
            _syncing.Clear();
        }

        Aether.Step(dt);

        for (var i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();

        CollectContacts();
        Deliver();
    }

    private void CollectContacts()
    {
        _nextTouching.Clear();
        _events.Clear();

        var head = Aether.ContactManager.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (!fa.Body.Enabled || !fb.Body.Enabled) continue;
            if (fa.Tag is Collider a && fb.Tag is Collider b) AddTouching(a, b, c);
        }

        // Trigger overlaps are found here rather than by the engine, whose sensor test allocates on
        // every step. Every such pair has a moving body in it, so querying around those finds them all.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body!;
            if (body.BodyType == BodyType.Static) continue;
            body.GetTransform(out _queryTransform);
            for (var f = 0; f < body.FixtureList.Count; f++)
            {
                _queryFixture = body.FixtureList[f];
                // From the shape, not Fixture.GetAABB: the engine leaves that one at the fixture's first place.
                _queryFixture.Shape.ComputeAABB(out var box, ref _queryTransform, 0);
                Aether.QueryAABB(_triggerQuery, ref box);
            }
        }
        _queryFixture = null;

        foreach (var pair in _touching)
            if (!_nextTouching.Contains(pair) && (pair.A.IsTrigger || pair.B.IsTrigger))
                _events.Add(new PendingContact(ContactKind.TriggerExit, pair.A, pair.B));

        (_touching, _nextTouching) = (_nextTouching, _touching);
    }

    private void AddTouching(Collider a, Collider b, Contact? contact)
    {
        if (a.IsTrigger && b.IsTrigger) return;
        var pair = new ColliderPair(a, b);
        if (!_nextTouching.Add(pair)) return;
        var was = _touching.Contains(pair);
        if (a.IsTrigger || b.IsTrigger)
        {
            _events.Add(new PendingContact(was ? ContactKind.TriggerStay : ContactKind.TriggerEnter, pair.A, pair.B));
            return;
        }
        if (was || contact is null) return;

        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Clamp(contact.Manifold.PointCount, 0, 2);
        var point = count switch
        {
            0 => (ToPlane(pair.A.Transform.Position) + ToPlane(pair.B.Transform.Position)) * 0.5f,
            1 => points[0],
            _ => (points[0] + points[1]) * 0.5f,
        };
        // The engine's normal points from its fixture A to its B, which may be either of ours.
        if (!ReferenceEquals(contact.FixtureA.Tag, pair.A)) normal = -normal;
        var relative = VelocityAt(pair.A, point) - VelocityAt(pair.B, point);
        _events.Add(new PendingContact(ContactKind.CollisionEnter, pair.A, pair.B, point, normal, relative));
    }

    private static AVector2 VelocityAt(Collider c, AVector2 point) =>
        c.Owner is { } rb ? rb.StepStartPointVelocity(point) : AVector2.Zero;

    private bool ReportTriggerOverlap(Fixture other)
    {
        var mine = _queryFixture!;
        var otherBody = other.Body;
        if (otherBody == mine.Body || !mine.IsSensor && !other.IsSensor) return true;
        if (mine.Tag is not Collider a || other.Tag is not Collider b || !a.Senses(b) && !b.Senses(a)) return true;
        otherBody.GetTransform(out var xf);
        if (Touching(mine.Shape, ref _queryTransform, other.Shape, ref xf)) AddTouching(a, b, null);
        return true;
    }

    /// <summary>Whether two shapes touch, by the same manifolds the engine's solid contacts use.</summary>
    private static bool Touching(Shape a, ref AetherTransform xa, Shape b, ref AetherTransform xb)
    {
        var m = default(Manifold);
        switch (a, b)
        {
            case (PolygonShape pa, PolygonShape pb): AetherCollision.CollidePolygons(ref m, pa, ref xa, pb, ref xb); break;
            case (PolygonShape pa, CircleShape cb): AetherCollision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb); break;
            case (CircleShape ca, PolygonShape pb): AetherCollision.CollidePolygonAndCircle(ref m, pb, ref xb, ca, ref xa); break;
            case (CircleShape ca, CircleShape cb): AetherCollision.CollideCircles(ref m, ca, ref xa, cb, ref xb); break;
        }
        return m.PointCount > 0;
    }

    private void Deliver()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A callback earlier in this pass may have taken either collider out.
            if (!e.A.InWorld || !e.B.InWorld) continue;
            Collision? forA = null, forB = null;
            if (e.Kind == ContactKind.CollisionEnter)
            {
                forA = Fill(_collisionForA, e.B, e.A, e.Point, -e.Normal, e.RelativeVelocity);
                forB = Fill(_collisionForB, e.A, e.B, e.Point, e.Normal, -e.RelativeVelocity);
            }
            Send(e.Kind, e.A, e.B, forA);
            if (!e.A.InWorld || !e.B.InWorld) continue;
            Send(e.Kind, e.B, e.A, forB);
        }
        _events.Clear();
    }

    // One report object per side, filled afresh for each contact, so bumping into things
    // allocates nothing; receivers copy what they need rather than keep the object.
    private readonly Collision _collisionForA = new();
    private readonly Collision _collisionForB = new();

    private static Collision Fill(Collision c, Collider other, Collider self, AVector2 point, AVector2 normal, AVector2 relative)
    {
        c.Collider = other;
        c.Rigidbody = other.Owner;
        c.Point = ToWorld(point, self.Transform.Position.Y);
        c.Normal = ToWorld(normal);
        c.RelativeVelocity = ToWorld(relative);
        return c;
    }

    private void Send(ContactKind kind, Collider self, Collider other, Collision? collision)
    {
        var obj = self.GameObject;
        var owner = self.Owner?.GameObject;
        _runtime.SendContact(obj, kind, other, collision);
        if (owner is not null && owner != obj) _runtime.SendContact(owner, kind, other, collision);
    }

    // ---- queries -----------------------------------------------------------------------------

    /// <summary>Casts a ray along the plane (y ignored) and finds the nearest solid collider; triggers are passed through.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var d = ToPlane(direction);
        var length = d.Length();
        if (length < 1e-6f || !(maxDistance > 0f)) return false;
        maxDistance = MathF.Min(maxDistance, MaxRayLength);
        var from = ToPlane(origin);
        _rayCollider = null;
        Aether.RayCast(_rayReport, from, from + d * (maxDistance / length));
        if (_rayCollider is null) return false;
        hit = new RaycastHit(_rayCollider, ToWorld(_rayPoint, origin.Y), ToWorld(_rayNormal), _rayFraction * maxDistance);
        _rayCollider = null;
        return true;
    }

    private float ReportRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.IsSensor || fixture.Tag is not Collider c) return -1f;
        _rayCollider = c;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        // Clipping the ray to this hit means later reports are nearer.
        return fraction;
    }

    /// <summary>
    /// Sweeps a disc of <paramref name="radius"/> along the plane (y ignored) and finds the first solid
    /// collider it touches, passing through triggers and whatever <paramref name="ignore"/> accepts.
    /// A collider the disc already overlaps where it starts is met at distance 0. The hit's point is
    /// the disc's centre where it stops.
    /// </summary>
    public bool CircleCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit, Predicate<Collider>? ignore = null)
    {
        hit = default;
        var d = new Vector2(direction.X, direction.Z);
        var length = d.Length();
        if (length < 1e-6f || !(maxDistance >= 0f) || !(radius >= 0f)) return false;
        maxDistance = MathF.Min(maxDistance, MaxRayLength);
        _sweepFrom = new Vector2(origin.X, origin.Z);
        _sweepDir = d / length;
        _sweepRadius = radius;
        _sweepLength = maxDistance;
        _sweepIgnore = ignore;
        _sweepCollider = null;
        var to = _sweepFrom + _sweepDir * maxDistance;
        var lo = Vector2.Min(_sweepFrom, to) - new Vector2(radius);
        var hi = Vector2.Max(_sweepFrom, to) + new Vector2(radius);
        var box = new AABB(new AVector2(lo.X, lo.Y), new AVector2(hi.X, hi.Y));
        Aether.QueryAABB(_sweepQuery, ref box);
        _sweepIgnore = null;
        if (_sweepCollider is null) return false;
        var stop = _sweepFrom + _sweepDir * _sweepLength;
        hit = new RaycastHit(_sweepCollider, new Vector3(stop.X, origin.Y, stop.Y), new Vector3(_sweepNormal.X, 0f, _sweepNormal.Y), _sweepLength);
        _sweepCollider = null;
        return true;
    }

    private bool ReportSweep(Fixture fixture)
    {
        if (fixture.IsSensor || fixture.Tag is not Collider c || (_sweepIgnore?.Invoke(c) ?? false)) return true;
        var body = fixture.Body;
        var at = new Vector2(body.Position.X, body.Position.Y);
        var (sin, cos) = MathF.SinCos(body.Rotation);
        Vector2 World(AVector2 local) => at + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        float t;
        Vector2 normal;
        switch (fixture.Shape)
        {
            case CircleShape circle:
                if (!SweepCircle(World(circle.Position), circle.Radius + _sweepRadius, out t, out normal)) return true;
                break;
            case PolygonShape polygon:
                var n = polygon.Vertices.Count;
                Span<Vector2> corners = stackalloc Vector2[n];
                for (var i = 0; i < n; i++) corners[i] = World(polygon.Vertices[i]);
                if (!SweepPolygon(corners, out t, out normal)) return true;
                break;
            default:
                return true;
        }
        if (_sweepCollider is null || t < _sweepLength)
        {
            _sweepLength = t;
            _sweepCollider = c;
            _sweepNormal = normal;
        }
        return true;
    }

    /// <summary>Where the sweep's centre first comes within <paramref name="reach"/> of a point, if it does before its end.</summary>
    private bool SweepCircle(Vector2 centre, float reach, out float t, out Vector2 normal)
    {
        var m = _sweepFrom - centre;
        var c = m.LengthSquared() - reach * reach;
        t = 0f;
        if (c <= 0f)
        {
            // Starting inside.
            var len = m.Length();
            normal = len > 1e-6f ? m / len : -_sweepDir;
            return true;
        }
        normal = default;
        var b = Vector2.Dot(m, _sweepDir);
        if (b >= 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > _sweepLength) return false;
        normal = (m + _sweepDir * t) / reach;
        return true;
    }

    /// <summary>A disc swept against a convex polygon (corners counter-clockwise):
    /// its edges pushed out by the radius, its corners as circles.</summary>
    private bool SweepPolygon(ReadOnlySpan<Vector2> corners, out float t, out Vector2 normal)
    {
        var n = corners.Length;
        t = float.MaxValue;
        normal = default;

        // Already touching where it starts: inside, or within the radius of an edge.
        var inside = true;
        var nearest = float.MaxValue;
        var nearestNormal = default(Vector2);
        for (var i = 0; i < n; i++)
        {
            var a = corners[i];
            var ab = corners[(i + 1) % n] - a;
            var en = Vector2.Normalize(new Vector2(ab.Y, -ab.X));
            if (Vector2.Dot(en, _sweepFrom - a) > 0f) inside = false;
            var u = Math.Clamp(Vector2.Dot(_sweepFrom - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f), 0f, 1f);
            var gap = Vector2.Distance(_sweepFrom, a + ab * u);
            if (gap < nearest)
            {
                nearest = gap;
                nearestNormal = en;
            }
        }
        if (inside || nearest <= _sweepRadius)
        {
            t = 0f;
            normal = nearestNormal;
            return true;
        }

        for (var i = 0; i < n; i++)
        {
            var a = corners[i];
            var ab = corners[(i + 1) % n] - a;
            var en = Vector2.Normalize(new Vector2(ab.Y, -ab.X));
            // The edge moved out by the radius, met from its outer side.
            var towards = Vector2.Dot(en, _sweepDir);
            if (towards < 0f)
            {
                var s = (Vector2.Dot(en, a - _sweepFrom) + _sweepRadius) / towards;
                if (s >= 0f && s < t)
                {
                    var u = Vector2.Dot(_sweepFrom + _sweepDir * s - en * _sweepRadius - a, ab) / MathF.Max(ab.LengthSquared(), 1e-12f);
                    if (u >= 0f && u <= 1f)
                    {
                        t = s;
                        normal = en;
                    }
                }
            }
            if (SweepCircle(a, _sweepRadius, out var sc, out var cn) && sc < t)
            {
                t = sc;
                normal = cn;
            }
        }
        return t <= _sweepLength;
    }

    // ---- joints ------------------------------------------------------------------------------

    /// <summary>
    /// Pins <paramref name="anchorB"/> of body <paramref name="b"/> to <paramref name="anchorA"/> of
    /// <paramref name="a"/> (each in its body's own axes: x right, z forward; y ignored), letting b's
    /// yaw relative to a's range from <paramref name="minYaw"/> to <paramref name="maxYaw"/> degrees.
    /// Null unless both bodies are in this world.
    /// </summary>
    public HingeJoint? AddHinge(Rigidbody a, Vector3 anchorA, Rigidbody b, Vector3 anchorB, float minYaw, float maxYaw) =>
        a.Body?.World == Aether ? HingeJoint.Create(a, anchorA, b, anchorB, minYaw, maxYaw) : null;

    /// <summary>Fills <paramref name="results"/> with the colliders overlapping a disc on the plane; returns how many.</summary>
    public int OverlapCircle(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f)) return 0;
        var c = ToPlane(center);
        _overlapShape.Radius = radius;
        _overlapTransform = new AetherTransform(c, 0f);
        var box = new AABB(c - new AVector2(radius, radius), c + new AVector2(radius, radius));
        _overlapResults = results;
        _overlapTriggers = includeTriggers;
        Aether.QueryAABB(_overlapQuery, ref box);
        _overlapResults = null;
        return results.Count;
    }

    private bool ReportOverlap(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || (fixture.IsSensor && !_overlapTriggers)) return true;
        fixture.Body.GetTransform(out var xf);
        if (AetherCollision.TestOverlap(_overlapShape, 0, fixture.Shape, 0, ref _overlapTransform, ref xf)) _overlapResults!.Add(c);
        return true;
    }

    private readonly struct PendingContact(
        ContactKind kind, Collider a, Collider b,
        AVector2 point = default, AVector2 normal = default, AVector2 relativeVelocity = default)
    {
        public readonly ContactKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly AVector2 Point = point;

        /// <summary>From A towards B.</summary>
        public readonly AVector2 Normal = normal;

        /// <summary>A's velocity minus B's.</summary>
        public readonly AVector2 RelativeVelocity = relativeVelocity;
    }
}
