/*
 * Exercises the physics layer end to end: trigger and solid contacts, forces, pose write-back,
 * ray, circle and swept-disc queries, and allocation per step. A test builds a small scene in its
 * own TestRuntime through the Box and Body helpers, advances it with t.Step, then asserts on
 * transforms, query results or what the nested behaviours gathered. Recorder logs contacts with
 * the step in which they came, while KinematicMover and Pusher drive bodies from FixedUpdate.
 * Expected numbers come from simple kinematics at the fixed step, so changing the step, a size or
 * a speed means working them out again. Motion lies in the XZ plane with yaw about Y; height plays
 * no part in the scenes' distances.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Length of one fixed step in seconds. Distances turn into step counts through it: 5 m/s
    /// covers 0.1 m a step, so 3 m takes 30 steps.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>Records every contact its object hears, stamped with the physics step.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// In order of arrival, so two logs can be compared entry by entry.
        /// </summary>
        public readonly List<(ContactKind Kind, Collider Other, int Step)> Events = [];
        /// <summary>
        /// Keeps the whole Collision, because normals, points and velocities are examined after the
        /// run has ended.
        /// </summary>
        public readonly List<Collision> Collisions = [];
        public bool ThrowOnEnter;

        /// <summary>
        /// Rounds rather than truncates, since floating-point time can land just under a whole
        /// step: 2.9999 must give 3, not 2.
        /// </summary>
        private int StepNow => (int)Math.Round(Runtime.Time.FixedTime / Dt);

        protected internal override void OnTriggerEnter(Collider other)
        {
            // Recorded before the throw below, so a handler that fails still shows up in the
            // counts.
            Events.Add((ContactKind.TriggerEnter, other, StepNow));
            if (ThrowOnEnter) throw new InvalidOperationException("boom in a trigger");
        }

        protected internal override void OnTriggerStay(Collider other) => Events.Add((ContactKind.TriggerStay, other, StepNow));
        protected internal override void OnTriggerExit(Collider other) => Events.Add((ContactKind.TriggerExit, other, StepNow));

        protected internal override void OnCollisionEnter(Collision collision)
        {
            Events.Add((ContactKind.CollisionEnter, collision.Collider, StepNow));
            Collisions.Add(collision);
        }

        /// <summary>
        /// A null collider matches contacts with anything; otherwise only those with that one
        /// collider count.
        /// </summary>
        public int Count(ContactKind kind, Collider? other = null) =>
            Events.Count(e => e.Kind == kind && (other is null || e.Other == other));

        /// <summary>
        /// Single throws unless exactly one such event exists, so asking for the step also checks
        /// that the event is unique.
        /// </summary>
        public int StepOf(ContactKind kind) => Events.Single(e => e.Kind == kind).Step;
    }

    /// <summary>Moves a kinematic body each fixed step, by its transform or by MovePosition.</summary>
    private sealed class KinematicMover : Behaviour
    {
        public Vector3 Velocity;
        public bool UseMovePosition;

        protected internal override void FixedUpdate()
        {
            // Built from the current position, so the path adds up from wherever the last step
            // left the object.
            var next = Transform.Position + Velocity * Dt;
            // MovePosition needs a Rigidbody on the same object, or the null-forgiving call fails
            // at run time. The other branch writes the transform and leaves it to physics to
            // notice the move.
            if (UseMovePosition) GetComponent<Rigidbody>()!.MovePosition(next);
            else Transform.Position = next;
        }
    }

    /// <summary>
    /// Bumps an integer instead of adding to a list as Recorder does, so the handler itself
    /// allocates nothing while allocations are being measured.
    /// </summary>
    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }

    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;
        /// <summary>
        /// A force lasts for one step, so a steady push has to be added again in each FixedUpdate.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }

    /// <summary>
    /// The position is local to the parent, which equals the world position when there is none. The
    /// box has no Rigidbody, so it is a static collider unless Body is called on it or an ancestor
    /// carries one.
    /// </summary>
    private static GameObject Box(TestRuntime t, string name, Vector3 position, Vector3 size, bool trigger = false, GameObject? parent = null)
    {
        var go = t.Runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.IsTrigger = trigger;
        });
        return go;
    }

    /// <summary>
    /// Turns the object into a moving body. Colliders may be added before or after this call; both
    /// orders are covered by the child collider test.
    /// </summary>
    private static Rigidbody Body(GameObject go, RigidbodyType type = RigidbodyType.Dynamic, Vector3 velocity = default) =>
        go.AddComponent<Rigidbody>(b =>
        {
            b.BodyType = type;
            b.Velocity = velocity;
        });

    /// <summary>
    /// The bound is inclusive, and a NaN fails because its comparison is false.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    /// <summary>
    /// Measures the straight-line distance between the points, so the tolerance covers the three
    /// axes together rather than each one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    // ---- triggers ----------------------------------------------------------------------------

    public enum Mover { DynamicVelocity, KinematicTransform, KinematicMovePosition }

    /// <summary>
    /// Crosses the zone with three ways of moving and with the trigger flag on either side. Box
    /// edges meet when the centres are 1 + 0.5 = 1.5 m apart: starting at -5 with 0.1 m a step,
    /// that is about step 35, and the car leaves near step 65.
    /// </summary>
    [Theory]
    [InlineData(Mover.DynamicVelocity, false)]
    [InlineData(Mover.DynamicVelocity, true)]
    [InlineData(Mover.KinematicTransform, false)]
    [InlineData(Mover.KinematicTransform, true)]
    [InlineData(Mover.KinematicMovePosition, false)]
    [InlineData(Mover.KinematicMovePosition, true)]
    public void BodyCrossingTrigger_ReportsOneEnter_StaysBetween_OneExit_ToBothSides(Mover mover, bool triggerOnMover)
    {
        using var t = new TestRuntime();
        // A 2 m zone crossed by a 1 m box at 5 m/s: about 3 m of overlap, 30 steps.
        var zone = Box(t, "zone", Vector3.Zero, new Vector3(2, 1, 2), trigger: !triggerOnMover);
        var zoneLog = zone.AddComponent<Recorder>();
        var car = Box(t, "car", new Vector3(-5, 0, 0), Vector3.One, trigger: triggerOnMover);
        var carLog = car.AddComponent<Recorder>();
        var speed = new Vector3(5, 0, 0);
        if (mover == Mover.DynamicVelocity) Body(car, velocity: speed);
        else
        {
            // The body comes before the mover, which looks it up in FixedUpdate when it uses
            // MovePosition.
            Body(car, RigidbodyType.Kinematic);
            car.AddComponent<KinematicMover>(m => { m.Velocity = speed; m.UseMovePosition = mover == Mover.KinematicMovePosition; });
        }
        var zoneCollider = zone.GetComponent<Collider>()!;
        var carCollider = car.GetComponent<Collider>()!;

        // At 0.1 m a step the car ends near x = 5, well clear of the zone, so the exit has had
        // time to arrive.
        t.Step(100);

        Assert.True(car.Transform.Position.X > 4f, "the mover crossed the zone");
        foreach (var (log, other) in new[] { (zoneLog, carCollider), (carLog, zoneCollider) })
        {
            Assert.Equal(1, log.Count(ContactKind.TriggerEnter, other));
            Assert.Equal(1, log.Count(ContactKind.TriggerExit, other));
            Assert.Equal(0, log.Count(ContactKind.CollisionEnter));
            var enter = log.StepOf(ContactKind.TriggerEnter);
            var exit = log.StepOf(ContactKind.TriggerExit);
            // One stay for each step strictly between the two ends: entering at 35 and leaving at
            // 65 gives 29. The step of the enter and the step of the exit bring no stay.
            Assert.Equal(exit - enter - 1, log.Count(ContactKind.TriggerStay, other));
            Assert.All(log.Events.Where(e => e.Kind == ContactKind.TriggerStay), e => Assert.InRange(e.Step, enter + 1, exit - 1));
            // Ideally 30 steps; three either way leave room for where the engine starts and stops
            // counting a touch.
            Assert.InRange(exit - enter, 27, 33);
        }
        // Both sides must hear the same kinds in the same steps and in the same order.
        Assert.Equal(zoneLog.Events.Select(e => (e.Kind, e.Step)), carLog.Events.Select(e => (e.Kind, e.Step)));
    }

    /// <summary>
    /// With ProbesOnly set the zone hears the probe and ignores the car's own box; without it, the
    /// reverse. A probe also has no solid contact and adds no mass.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_probe_is_met_only_by_triggers_waiting_for_probes_and_pushes_nothing(bool probesOnly)
    {
        using var t = new TestRuntime();
        var zone = Box(t, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        zone.GetComponent<Collider>()!.ProbesOnly = probesOnly;
        var zoneLog = zone.AddComponent<Recorder>();
        // A 1 m body carrying a 0.2 m probe at its middle, crossing the zone at 5 m/s, and a crate on the way.
        var car = Box(t, "car", new Vector3(-5, 0, 0), Vector3.One);
        var body = Body(car, velocity: new Vector3(5, 0, 0));
        // Its front edge lies at 0.4 + 0.1 = 0.5 m, flush with the car's face, so it reaches the
        // crate together with the body and would collide if it were solid.
        var probe = Box(t, "probe", new Vector3(0.4f, 0, 0.4f), new Vector3(0.2f, 1, 0.2f), parent: car).GetComponent<Collider>()!;
        // Flagged after it joined the body, so the mass has to be right again before any step
        // runs. At equal density, areas of 1 and 0.04 would shift the centre by about 0.015 m on X
        // and Z, far over the tolerance.
        probe.IsProbe = true;
        // Off the middle, it weighs nothing: the body balances where it did.
        AssertNear(car.Transform.Position, body.WorldCenterOfMass);
        var crate = Box(t, "crate", new Vector3(4, 0, 0), Vector3.One);
        var crateLog = crate.AddComponent<Recorder>();

        t.Step(100);

        var bodyCollider = car.GetComponent<Collider>()!;
        Assert.Equal(probesOnly ? 1 : 0, zoneLog.Count(ContactKind.TriggerEnter, probe));
        Assert.Equal(probesOnly ? 0 : 1, zoneLog.Count(ContactKind.TriggerEnter, bodyCollider));
        // The body's own box meets the crate; the probe does not.
        Assert.Equal(1, crateLog.Count(ContactKind.CollisionEnter, bodyCollider));
        Assert.Equal(0, crateLog.Count(ContactKind.CollisionEnter, probe));
    }

    /// <summary>
    /// The car object has no collider of its own; it carries the Rigidbody and hears the contacts
    /// of its children, which hear their own as well.
    /// </summary>
    [Fact]
    public void VehicleWithTwoColliders_ReportsEachColliderPair_AndItsBodyObjectHearsBoth()
    {
        using var t = new TestRuntime();
        var zone = Box(t, "zone", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var car = t.Runtime.CreateObject("car");
        car.Transform.Position = new Vector3(-6, 0, 0);
        var carLog = car.AddComponent<Recorder>();
        Body(car, velocity: new Vector3(5, 0, 0));
        var front = Box(t, "front", new Vector3(1, 0, 0), Vector3.One, parent: car);
        var rear = Box(t, "rear", new Vector3(-1, 0, 0), Vector3.One, parent: car);
        var frontLog = front.AddComponent<Recorder>();
        var rearLog = rear.AddComponent<Recorder>();
        var frontCollider = front.GetComponent<Collider>()!;
        var rearCollider = rear.GetComponent<Collider>()!;
        var zoneCollider = zone.GetComponent<Collider>()!;

        // The rear box starts at x = -7 and clears the zone at 1.5, which takes 85 steps, so both
        // boxes have left by the end.
        t.Step(120);

        foreach (var kind in new[] { ContactKind.TriggerEnter, ContactKind.TriggerExit })
        {
            Assert.Equal(1, zoneLog.Count(kind, frontCollider));
            Assert.Equal(1, zoneLog.Count(kind, rearCollider));
            // Two because the body's object gets one event for each child collider, and both name
            // the same zone.
            Assert.Equal(2, carLog.Count(kind, zoneCollider));
            Assert.Equal(1, frontLog.Count(kind, zoneCollider));
            Assert.Equal(1, rearLog.Count(kind, zoneCollider));
        }
        // The front box leads by 2 m, 20 steps at 5 m/s.
        var frontEnter = frontLog.StepOf(ContactKind.TriggerEnter);
        var rearEnter = rearLog.StepOf(ContactKind.TriggerEnter);
        Assert.InRange(rearEnter - frontEnter, 19, 21);
    }

    /// <summary>
    /// Pairs that overlap but must stay silent: two triggers even when one has a dynamic body, a
    /// trigger and a solid that both lack a body, and a kinematic body against a static solid.
    /// </summary>
    public enum Pairing { TwoTriggers, StaticSolidAndStaticTrigger, KinematicSolidAndStaticSolid }

    [Theory]
    [InlineData(Pairing.TwoTriggers)]
    [InlineData(Pairing.StaticSolidAndStaticTrigger)]
    [InlineData(Pairing.KinematicSolidAndStaticSolid)]
    public void PairsThatDoNotInteract_ReportNothing(Pairing pairing)
    {
        using var t = new TestRuntime();
        var a = Box(t, "a", Vector3.Zero, new Vector3(2, 1, 2), trigger: pairing != Pairing.KinematicSolidAndStaticSolid);
        // Spans -0.5 to 1.5 against a's -1 to 1, so they overlap from the start and silence can't
        // come from distance. The moving case drifts only 0.1 m in ten steps.
        var b = Box(t, "b", new Vector3(0.5f, 0, 0), new Vector3(2, 1, 2), trigger: pairing == Pairing.TwoTriggers);
        if (pairing == Pairing.TwoTriggers) Body(b, velocity: new Vector3(0.5f, 0, 0));
        if (pairing == Pairing.KinematicSolidAndStaticSolid) Body(b, RigidbodyType.Kinematic);
        var logA = a.AddComponent<Recorder>();
        var logB = b.AddComponent<Recorder>();

        t.Step(10);

        Assert.Empty(logA.Events);
        Assert.Empty(logB.Events);
    }

    /// <summary>
    /// Covers five ways to take one side of a touching pair out. The pair must go quietly, with no
    /// exit or stay in later steps, and where the change can be undone a new enter must follow.
    /// </summary>
    [Theory]
    [InlineData("deactivate trigger object")]
    [InlineData("disable trigger collider")]
    [InlineData("destroy trigger collider")]
    [InlineData("destroy trigger object")]
    [InlineData("deactivate body object")]
    public void ColliderTakenOut_LeavesTheWorld_WithoutFurtherEvents(string how)
    {
        using var t = new TestRuntime();
        var zone = Box(t, "zone", Vector3.Zero, new Vector3(4, 1, 4), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>();
        var car = Box(t, "car", Vector3.Zero, Vector3.One);
        var carLog = car.AddComponent<Recorder>();
        Body(car);
        var zoneCollider = zone.GetComponent<Collider>()!;
        t.Step(5);
        // Five steps of overlap make one enter in the first and four stays in the rest.
        Assert.Equal(1, carLog.Count(ContactKind.TriggerEnter));
        Assert.Equal(4, carLog.Count(ContactKind.TriggerStay));
        // Taken while both colliders are present, so the check below proves that exactly one has
        // left.
        var colliders = t.Runtime.Physics.ColliderCount;

        switch (how)
        {
            case "deactivate trigger object": zone.SetActive(false); break;
            case "disable trigger collider": zoneCollider.Enabled = false; break;
            case "destroy trigger collider": t.Runtime.Destroy(zoneCollider); break;
            case "destroy trigger object": t.Runtime.Destroy(zone); break;
            case "deactivate body object": car.SetActive(false); break;
        }
        // Emptied after the change, so the assertions below speak only of the five steps that
        // follow.
        carLog.Events.Clear();
        zoneLog.Events.Clear();
        t.Step(5);

        Assert.Empty(carLog.Events);
        Assert.Empty(zoneLog.Events);
        Assert.Equal(colliders - 1, t.Runtime.Physics.ColliderCount);
        Assert.Equal(0, t.Runtime.Physics.TouchingPairCount);

        // Coming back is a fresh overlap.
        switch (how)
        {
            case "deactivate trigger object": zone.SetActive(true); break;
            case "disable trigger collider": zoneCollider.Enabled = true; break;
            case "deactivate body object": car.SetActive(true); break;
            // What was destroyed can't be switched on again, so those two cases end here.
            default: return;
        }
        t.Step(1);
        Assert.Equal(1, carLog.Count(ContactKind.TriggerEnter));
        Assert.Equal(1, zoneLog.Count(ContactKind.TriggerEnter));
    }

    /// <summary>
    /// The zone's handler throws on enter. The car must still hear its own enter, and both sides
    /// must go on to hear the exit.
    /// </summary>
    [Fact]
    public void ExceptionInTriggerHandler_IsLogged_AndContactsGoOn()
    {
        using var t = new TestRuntime();
        var zone = Box(t, "zone", Vector3.Zero, new Vector3(2, 1, 2), trigger: true);
        var zoneLog = zone.AddComponent<Recorder>(r => r.ThrowOnEnter = true);
        var car = Box(t, "car", new Vector3(-3, 0, 0), Vector3.One);
        var carLog = car.AddComponent<Recorder>();
        Body(car, velocity: new Vector3(5, 0, 0));

        // The car touches after about 15 steps and leaves after about 45, so 80 steps hold the
        // whole crossing and far more than 20 stays.
        t.Step(80);

        Assert.True(t.Log.Contains("boom in a trigger"));
        Assert.True(t.Log.Contains("OnTriggerEnter") || t.Log.Contains("TriggerEnter"));
        Assert.Equal(1, carLog.Count(ContactKind.TriggerEnter));
        Assert.True(zoneLog.Count(ContactKind.TriggerStay) > 20);
        Assert.Equal(1, zoneLog.Count(ContactKind.TriggerExit));
        Assert.Equal(1, carLog.Count(ContactKind.TriggerExit));
    }

    // ---- solid contacts ----------------------------------------------------------------------

    [Fact]
    public void BodyDrivenIntoWall_IsStopped_AndBothReportOneCollisionEnter()
    {
        // At 0.2 m a step the car meets the wall after about 20 steps, when its centre is near x =
        // 4.
        using var t = new TestRuntime();
        var wall = Box(t, "wall", new Vector3(5, 0, 0), new Vector3(1, 1, 10));
        var wallLog = wall.AddComponent<Recorder>();
        var car = Box(t, "car", Vector3.Zero, Vector3.One);
        var carLog = car.AddComponent<Recorder>();
        var body = Body(car, velocity: new Vector3(10, 0, 0));
        var maxX = float.MinValue;

        for (var i = 0; i < 100; i++)
        {
            t.Step();
            // The furthest point reached is kept rather than the last, so sinking into the wall
            // and being pushed back out would still show.
            maxX = MathF.Max(maxX, car.Transform.Position.X);
            // Keep pressing once it has hit, so a contact that held would not report again.
            if (i == 50) car.AddComponent<Pusher>(p => p.Force = new Vector3(20, 0, 0));
        }

        // Wall face at 4.5, car half width 0.5: allow the engine's skin and a little penetration.
        Assert.InRange(maxX, 3.9f, 4.05f);
        // Small even though the Pusher has been pressing for the last 49 steps.
        Assert.True(MathF.Abs(body.Velocity.X) < 0.5f, $"still moving at {body.Velocity}");
        Assert.Equal(1, carLog.Count(ContactKind.CollisionEnter));
        Assert.Equal(1, wallLog.Count(ContactKind.CollisionEnter));

        var hit = carLog.Collisions[0];
        Assert.Same(wall.GetComponent<Collider>(), hit.Collider);
        Assert.Same(wall, hit.GameObject);
        // The wall has no body, so the car's report carries none; the wall's report below names
        // the car's.
        Assert.Null(hit.Rigidbody);
        // The normal points from the other collider towards the one that hears the event: out of
        // the wall's face, along -X.
        AssertNear(new Vector3(-1, 0, 0), hit.Normal, 1e-3f);
        // Own velocity minus the other's, as it was on impact: 10 - 0 for the car, and 0 - 10 for
        // the wall.
        AssertNear(10f, hit.RelativeVelocity.X, 0.5f);
        AssertNear(4.5f, hit.Point.X, 0.1f);

        var seenByWall = wallLog.Collisions[0];
        Assert.Same(body, seenByWall.Rigidbody);
        AssertNear(new Vector3(1, 0, 0), seenByWall.Normal, 1e-3f);
        AssertNear(-10f, seenByWall.RelativeVelocity.X, 0.5f);
    }

    // ---- poses, forces and shapes ------------------------------------------------------------

    [Fact]
    public void DynamicBody_WritesPoseBack_WithYawSign_KeepingHeightAndTilt()
    {
        // Physics drives X, Z and yaw only, so the height of 3 and the pitch of 10 degrees must
        // come through the write-back unchanged.
        using var t = new TestRuntime();
        var car = Box(t, "car", new Vector3(0, 3, 0), Vector3.One);
        car.Transform.EulerAngles = new Vector3(10, 0, 0);
        var body = Body(car, velocity: new Vector3(1, 0, 2));
        // In degrees per second: 1.8 degrees a step, hence a quarter turn over the 50 steps below.
        body.AngularVelocity = 90f;

        // Spinning at 90°/s, a point 1 m ahead of the centre moves towards +X at π/2 m/s.
        t.Step();
        // Flattened and normalised because the pitch tips Forward out of the plane; the point must
        // lie exactly 1 m away for the speed to be π/2.
        var forward = Vector3.Normalize(car.Transform.Forward with { Y = 0 });
        // Taking off the body's own velocity leaves only the part due to spin.
        var pointVelocity = body.GetPointVelocity(car.Transform.Position + forward) - body.Velocity;
        AssertNear(new Vector3(forward.Z, 0, -forward.X) * (MathF.PI / 2), pointVelocity, 1e-3f);

        // With the step above this makes 50 steps, one second, so the position equals the
        // velocity: (1, 2) on X and Z.
        t.Step(49);

        AssertNear(new Vector3(1, 3, 2), car.Transform.Position, 1e-3f);
        AssertNear(90f, car.Transform.EulerAngles.Y, 0.05f);
        AssertNear(10f, car.Transform.EulerAngles.X, 0.05f);
        AssertNear(0f, car.Transform.EulerAngles.Z, 0.05f);
        // Not quite 1 because of the pitch: cos 10° is about 0.985.
        Assert.True(car.Transform.Forward.X > 0.98f, $"forward is {car.Transform.Forward}");
        AssertNear(90f, body.AngularVelocity, 1e-3f);

        // A moved transform teleports the body; the motion carries on from there.
        car.Transform.Position = new Vector3(20, 3, 0);
        t.Step();
        AssertNear(new Vector3(20 + 1 * Dt, 3, 2 * Dt), car.Transform.Position, 1e-3f);
    }

    /// <summary>
    /// Ways of pushing a body. The first two must move it without turning it; the other two must
    /// turn it.
    /// </summary>
    public enum Push { Force, RelativeForce, ForceAtPointAhead, Torque }

    [Theory]
    [InlineData(Push.Force)]
    [InlineData(Push.RelativeForce)]
    [InlineData(Push.ForceAtPointAhead)]
    [InlineData(Push.Torque)]
    public void Forces_FollowWorldAxes_AndTheMass(Push push)
    {
        using var t = new TestRuntime();
        // Facing +X, 2 kg, spread over two boxes of different density.
        var car = Box(t, "car", Vector3.Zero, Vector3.One);
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        // The uneven density moves the centre of mass off the midpoint of the two boxes, so a
        // plain force spins the car unless it acts through the true centre. Setting Mass fixes the
        // total at 2 kg whatever the densities.
        car.GetComponent<BoxCollider>()!.Density = 3f;
        Box(t, "tail", new Vector3(0, 0, -1), Vector3.One, parent: car);
        var body = car.AddComponent<Rigidbody>(b => b.Mass = 2f);
        t.Step();

        for (var i = 0; i < 10; i++)
        {
            // Added before each step because a force acts for one step only. Each adds 10 / 2 *
            // 0.02 = 0.1 m/s, so ten make 1 m/s.
            switch (push)
            {
                case Push.Force: body.AddForce(new Vector3(10, 0, 0)); break;
                // The car's yaw of 90 degrees turns its local +Z into world +X, so this must end
                // like the world force above.
                case Push.RelativeForce: body.AddRelativeForce(new Vector3(0, 0, 10)); break;
                case Push.ForceAtPointAhead: body.AddForceAtPosition(new Vector3(0, 0, 1), body.WorldCenterOfMass + new Vector3(1, 0, 0)); break;
                case Push.Torque: body.AddTorque(1f); break;
            }
            t.Step();
        }

        if (push is Push.Force or Push.RelativeForce)
        {
            // 10 N on 2 kg for 0.2 s.
            AssertNear(new Vector3(1, 0, 0), body.Velocity, 1e-3f);
            AssertNear(0f, body.AngularVelocity, 1e-3f);
        }
        else
        {
            // Pushing the nose (ahead, at +X) towards +Z turns the heading back towards yaw 0; a positive torque raises it.
            var sign = push == Push.Torque ? 1 : -1;
            Assert.True(sign * body.AngularVelocity > 1f, $"angular velocity {body.AngularVelocity}");
            // The signed turn from the starting yaw of 90 degrees, which is negative when the
            // heading has come back towards 0.
            Assert.True(sign * MathUtil.DeltaAngle(90f, car.Transform.EulerAngles.Y) > 0.1f, $"yaw {car.Transform.EulerAngles.Y}");
        }
    }

    /// <summary>
    /// Runs with the body made before the child and after it. Either way the child's collider must
    /// join the parent's body, without a body of its own.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChildCollider_IsAFixtureOnTheParentBody_OffsetWhereItSits(bool bodyFirst)
    {
        using var t = new TestRuntime();
        var car = t.Runtime.CreateObject("car");
        car.Transform.EulerAngles = new Vector3(0, 90, 0);
        Rigidbody? body = bodyFirst ? Body(car, velocity: new Vector3(0, 0, 5)) : null;
        // Two metres ahead of a car facing +X.
        var nose = Box(t, "nose", new Vector3(0, 0, 2), Vector3.One, parent: car);
        body ??= Body(car, velocity: new Vector3(0, 0, 5));
        var collider = nose.GetComponent<Collider>()!;

        // Checked before any step, so the link has to exist as soon as both components do.
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.Same(body, collider.FixedTo);
        Assert.Equal(1, t.Runtime.Physics.BodyCount);

        t.Step(10);

        // The car moved 1 m along +Z; the nose sits at x = 2 with its face at 2.5.
        Assert.True(t.Runtime.Physics.Raycast(new Vector3(10, 0, 1), new Vector3(-1, 0, 0), 20f, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        AssertNear(2.5f, hit.Point.X, 0.02f);
        AssertNear(7.5f, hit.Distance, 0.02f);
        AssertNear(new Vector3(1, 0, 0), hit.Normal, 1e-3f);
        // The nose now spans z = 0.5 to 1.5. Had it stayed behind it would reach from -0.5 to 0.5,
        // and this ray at 0.3 would hit it.
        Assert.False(t.Runtime.Physics.Raycast(new Vector3(10, 0, 0.3f), new Vector3(-1, 0, 0), 20f, out _));

        // Moved along its parent, the shape follows at the next step.
        nose.Transform.LocalPosition = new Vector3(0, 0, 3);
        t.Step();
        // Read after the step, as the car is still moving and the ray must be aimed at where the
        // nose is now.
        var z = car.Transform.Position.Z;
        Assert.True(t.Runtime.Physics.Raycast(new Vector3(10, 0, z), new Vector3(-1, 0, 0), 20f, out hit));
        AssertNear(3.5f, hit.Point.X, 0.02f);

        // Without its body the collider stays where it is, as a static one.
        t.Runtime.Destroy(body);
        t.Step();
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(0, t.Runtime.Physics.BodyCount);
        // Together with the step above, a nose still moving at 0.1 m a step would drift 0.6 m,
        // past its half width of 0.5, and the ray at the old z would miss.
        t.Step(5);
        Assert.True(t.Runtime.Physics.Raycast(new Vector3(10, 0, z), new Vector3(-1, 0, 0), 20f, out hit));
        Assert.Same(collider, hit.Collider);
        AssertNear(3.5f, hit.Point.X, 0.05f);
    }

    [Fact]
    public void StaticCollider_FollowsItsTransform_AndRaysPassTriggers()
    {
        using var t = new TestRuntime();
        var wall = Box(t, "wall", new Vector3(5, 0, 0), new Vector3(1, 1, 4));
        // Stands between the ray's origin and the wall, so a ray that stopped at triggers would
        // report 1.5 m instead of 4.5.
        Box(t, "zone", new Vector3(2, 0, 0), new Vector3(1, 1, 4), trigger: true);
        var physics = t.Runtime.Physics;
        var ray = (Origin: Vector3.Zero, Direction: new Vector3(1, 0, 0));

        Assert.True(physics.Raycast(ray.Origin, ray.Direction, 100f, out var hit));
        AssertNear(4.5f, hit.Distance, 0.02f);
        // The length limit of 4 ends short of the wall's face at 4.5.
        Assert.False(physics.Raycast(ray.Origin, ray.Direction, 4f, out _));

        wall.Transform.Position = new Vector3(8, 0, 0);
        // Scale widens the 1 m box to 2 m, so its face lies at 8 - 1 = 7.
        wall.Transform.LocalScale = new Vector3(2, 1, 1);
        t.Step();
        Assert.True(physics.Raycast(ray.Origin, ray.Direction, 100f, out hit));
        AssertNear(7f, hit.Distance, 0.02f);

        var found = new List<Collider>();
        Assert.Equal(1, physics.OverlapCircle(new Vector3(2, 0, 0), 0.2f, found, includeTriggers: true));
        // Triggers are left out of overlap queries unless asked for.
        Assert.Equal(0, physics.OverlapCircle(new Vector3(2, 0, 0), 0.2f, found));
    }

    // Two walls with a 1.5 m gap between z = -0.75 and 0.75, faces at x = 10, a turned box and a post.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 19f)]         // a thin disc slips through the gap to the wall behind
    [InlineData(0f, 0f, 1f, 0f, 0.8f, 9.722f)]      // a fat one catches the gap's corners, where a ray would pass
    [InlineData(0f, 1.2f, 1f, 0f, 0.8f, 9.2f)]      // a wall's face
    [InlineData(0f, -20f, 0f, 1f, 0.4f, 9.510f)]    // a post of radius 0.3 in the way of the disc's edge only
    [InlineData(0f, 20f, 1f, 0f, 0.5f, 14.086f)]    // the corner of a box turned 45 degrees
    [InlineData(10.2f, 3f, -1f, 0f, 0.5f, 0f)]      // starting inside a wall
    [InlineData(0f, 0f, -1f, 0f, 0.8f, -1f)]        // nothing that way
    public void A_swept_disc_meets_what_its_edge_touches(float x, float z, float dx, float dz, float radius, float expected)
    {
        // Expected distances run from the start to the disc's centre. For the fat disc in the gap,
        // the corner is 0.75 to the side, so it stops sqrt(0.8² - 0.75²) = 0.278 short of x = 10,
        // at 9.722. A negative value means no hit.
        using var t = new TestRuntime();
        Box(t, "north", new Vector3(12, 0, 3.25f), new Vector3(4, 1, 5));
        Box(t, "south", new Vector3(12, 0, -3.25f), new Vector3(4, 1, 5));
        Box(t, "back", new Vector3(20, 0, 0), new Vector3(1, 1, 20));
        // Half the diagonal of a 2 m square is 1.414, which puts the near corner at x = 14.586; a
        // disc of 0.5 stops at 14.086.
        var turned = Box(t, "turned", new Vector3(16, 0, 20), new Vector3(2, 1, 2));
        turned.Transform.EulerAngles = new Vector3(0, 45, 0);
        var post = t.Runtime.CreateObject("post");
        post.Transform.Position = new Vector3(0.5f, 0, -10);
        // Radii 0.4 and 0.3 touch at 0.7. With 0.5 of that sideways, 0.49 remains along the path,
        // so the stop is at 10 - 0.49 = 9.51.
        post.AddComponent<CircleCollider>(c => c.Radius = 0.3f);
        Box(t, "zone", new Vector3(5, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var mover = Box(t, "mover", new Vector3(3, 0, 0), new Vector3(1, 1, 1));
        Body(mover);
        t.Step();

        // The mover stands in the path along X, and the predicate returning true for its collider
        // makes the cast skip it. The trigger zone further on must be passed without any filter.
        var ignored = mover.GetComponent<Collider>()!;
        var met = t.Runtime.Physics.CircleCast(new Vector3(x, 0, z), radius, new Vector3(dx, 0, dz), 30f, out var hit, c => c == ignored);
        if (expected < 0f)
        {
            Assert.False(met);
            return;
        }
        Assert.True(met);
        AssertNear(expected, hit.Distance, 0.02f);
        // Point is the disc's centre where it stopped, not the place of contact: in the post case
        // X stays 0 although the post touches it from the side.
        AssertNear(x + dx * expected, hit.Point.X, 0.02f);
        // Nothing overlaps the disc just short of where it stopped (the engine pads polygons by a hair).
        var found = new List<Collider>();
        // Left out at distance 0, where the disc already overlapped the wall at its start.
        if (expected > 0f) Assert.Equal(0, t.Runtime.Physics.OverlapCircle(hit.Point - new Vector3(dx, 0, dz) * 0.05f, radius, found));
    }

    /// <summary>
    /// Ten separate groups, 5 m apart with zones 3 m wide, so no group touches the next. The slow
    /// car and the kinematic box both stay inside their zone, with 0.25 m between them.
    /// </summary>
    [Fact]
    public void SteadyStep_DoesNotAllocate()
    {
        using var t = new TestRuntime();
        for (var i = 0; i < 10; i++)
        {
            Box(t, "zone" + i, new Vector3(i * 5, 0, 0), new Vector3(3, 1, 3), trigger: true).AddComponent<StayCounter>();
            var car = Box(t, "car" + i, new Vector3(i * 5, 0, 0), Vector3.One);
            Body(car, velocity: new Vector3(0, 0, 0.01f));
            Body(Box(t, "kin" + i, new Vector3(i * 5, 0, 1), new Vector3(0.5f, 1, 0.5f)), RigidbodyType.Kinematic);
        }
        // Lets the enters happen and the contacts settle first, so the measured loop holds only
        // steady stays.
        t.Step(5);
        var physics = t.Runtime.Physics;
        // Stepped directly, as in the loop below, so work done on a first call falls outside the
        // measurement and the rest of the runtime's frame isn't counted.
        physics.Step(Dt);

        // Counts this thread only, so tests running in parallel on other threads don't disturb the
        // figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) physics.Step(Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two touching pairs in each of the ten groups: zone with car, and zone with kinematic
        // box.
        Assert.Equal(20, physics.TouchingPairCount);
        // Shows that the steps really delivered stay events, so the zero above isn't due to idle
        // handlers.
        Assert.All(t.Runtime.FindObjectsOfType<StayCounter>(), c => Assert.True(c.Stays >= 50));
    }

    /// <summary>
    /// Three colliders share one object. Switching off the first must not make either of the others
    /// miss the next move.
    /// </summary>
    [Fact]
    public void Every_collider_on_a_moved_object_follows_it_after_another_is_switched_off()
    {
        using var t = new TestRuntime();
        var go = t.Runtime.CreateObject("pair");
        var box = go.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        go.AddComponent<CircleCollider>(c => c.Radius = 0.5f);
        go.AddComponent<CircleCollider>(c => c.Radius = 0.25f);
        t.Step();
        // The switch-off and the move fall between the same two steps, so physics has to handle
        // both at once.
        box.Enabled = false;
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        t.Step();
        var found = new List<Collider>();
        // Empty only if both circles have left and the disabled box has gone too.
        Assert.Equal(0, t.Runtime.Physics.OverlapCircle(Vector3.Zero, 0.1f, found));
        Assert.Equal(2, t.Runtime.Physics.OverlapCircle(new Vector3(10f, 0f, 0f), 0.1f, found));
    }

    /// <summary>
    /// The colliders here are static ones on a child, whose own local pose doesn't change; only the
    /// root moves.
    /// </summary>
    [Fact]
    public void Moving_and_turning_a_root_at_once_carries_its_childrens_colliders()
    {
        using var t = new TestRuntime();
        var root = t.Runtime.CreateObject("root");
        var child = t.Runtime.CreateObject("child", root);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        child.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        t.Step();
        var hits = new List<Collider>();
        // Confirms the starting place, so the later zero there means that the collider moved.
        Assert.Equal(1, t.Runtime.Physics.OverlapCircle(new Vector3(0f, 0f, 5f), 0.2f, hits));

        // A quarter turn to the right puts the child's +z offset on world +x.
        root.Transform.SetPositionAndRotation(new Vector3(20f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // The child's transform must be right at once, at 20 + 5 = 25 on X, while its collider is
        // checked only after the next step.
        Assert.True(Vector3.Distance(new Vector3(25f, 0f, 0f), child.Transform.Position) < 1e-4f, $"child at {child.Transform.Position}");
        t.Step();
        Assert.Equal(1, t.Runtime.Physics.OverlapCircle(new Vector3(25f, 0f, 0f), 0.2f, hits));
        Assert.Equal(0, t.Runtime.Physics.OverlapCircle(new Vector3(0f, 0f, 5f), 0.2f, hits));
    }
}
