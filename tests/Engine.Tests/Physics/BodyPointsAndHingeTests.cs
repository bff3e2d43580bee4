/*
 * Checks the rigid body calls against values worked out by hand from simple boxes, and hinges by
 * how two joined bodies move. Crate builds a box with a body, and Hinged joins two of them at a
 * shared pin. Motion lies in the ground plane, X and Z, with yaw in degrees about Y. Most tests
 * step the runtime once after building the bodies, before they read or join them. One test stands
 * apart: it uses reflection to keep the physics library's types out of the engine's public
 * signatures.
 */
using System.Numerics;
using System.Reflection;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Physics;

/// <summary>The calls vehicle code drives a body with: poses in its own axes, effective mass, hinges.</summary>
public class BodyPointsAndHingeTests
{
    private static Rigidbody Crate(TestRuntime t, string name, Vector3 at, float yaw, Vector3 size, float mass = 8f, RigidbodyType type = RigidbodyType.Dynamic)
    {
        var go = t.Runtime.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return go.AddComponent<Rigidbody>(b =>
        {
            b.BodyType = type;
            b.Mass = mass;
        });
    }

    /// <summary>
    /// Leaves out Y, as the bodies move only in the X and Z plane.
    /// </summary>
    private static float PlaneDot(Vector3 a, Vector3 b) => a.X * b.X + a.Z * b.Z;

    /// <summary>
    /// A NaN fails as well, because every comparison with it is false.
    /// </summary>
    private static void AssertNear(float expected, float actual, float tolerance) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    [Fact]
    public void The_physics_library_appears_nowhere_in_the_engines_public_surface()
    {
        // NonPublic is needed to find protected members, which Visible then separates from the
        // private and internal ones. DeclaredOnly reports a member just at the type that declares
        // it.
        const BindingFlags declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Looks inside arrays, by-ref types and generic arguments by calling itself, so a library
        // type nested in a list of arrays is still found.
        static bool Library(Type t) =>
            t.Namespace?.StartsWith("nkast.", StringComparison.Ordinal) == true
            || (t.HasElementType && Library(t.GetElementType()!))
            || (t.IsGenericType && t.GetGenericArguments().Any(Library));
        // Protected and protected internal members count as public surface, since a subclass in
        // another assembly can reach them.
        static bool Visible(MethodBase? m) => m is not null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly);

        var leaks = new List<string>();
        foreach (var type in typeof(Rigidbody).Assembly.GetExportedTypes())
        {
            if (type.BaseType is { } b && Library(b)) leaks.Add($"{type}: base {b}");
            leaks.AddRange(type.GetInterfaces().Where(Library).Select(i => $"{type}: {i}"));
            foreach (var member in type.GetMembers(declared))
            {
                // Picks the types each visible member exposes. MethodBase also covers
                // constructors, which have parameters but no return type to add.
                var seen = member switch
                {
                    FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly => [f.FieldType],
                    PropertyInfo p when Visible(p.GetMethod) || Visible(p.SetMethod) => [p.PropertyType],
                    EventInfo e when Visible(e.AddMethod) => [e.EventHandlerType!],
                    MethodBase m when Visible(m) => m.GetParameters().Select(x => x.ParameterType)
                        .Concat(m is MethodInfo mi ? [mi.ReturnType] : []),
                    _ => [],
                };
                leaks.AddRange(seen.Where(Library).Select(x => $"{type}.{member.Name}: {x}"));
            }
        }
        Assert.Empty(leaks);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void A_bodys_own_axes_and_pose_are_read_in_world_terms(float yaw)
    {
        using var t = new TestRuntime();
        var body = Crate(t, "crate", new Vector3(3f, 1.5f, -2f), yaw, new Vector3(2f, 1f, 4f));
        // A second box behind, three times lighter per area, pulls the centre of mass back.
        var tail = t.Runtime.CreateObject("tail", body.GameObject);
        tail.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
        tail.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2f, 1f, 4f);
            c.Density = 1f / 3f;
        });
        t.Step();

        var transform = body.Transform;
        AssertNear(transform.Forward with { Y = 0f }, body.GetWorldVector(Vector3.UnitZ), 1e-4f);
        AssertNear(transform.Right with { Y = 0f }, body.GetWorldVector(Vector3.UnitX), 1e-4f);
        AssertNear(transform.TransformPoint(new Vector3(0.5f, 0f, 2f)), body.GetWorldPoint(new Vector3(0.5f, 0f, 2f)), 1e-4f);
        // Both boxes have the same area, so their weights are as 1 to 1/3 and their centres lie at
        // z 0 and -4. The balance point is (-4 · 1/3) / (4/3) = -1.
        AssertNear(new Vector3(0f, 0f, -1f), body.LocalCenterOfMass, 1e-4f);
        AssertNear(transform.TransformPoint(new Vector3(0f, 0f, -1f)), body.WorldCenterOfMass, 1e-4f);
        AssertNear(new Vector3(3f, 1.5f, -2f), body.Position, 1e-4f);
        // Compared as a turn, so -135 and 225 count as the same heading.
        AssertNear(0f, MathUtil.DeltaAngle(yaw, body.Yaw), 1e-3f);

        // Moved by code, the transform runs ahead of the body until the next step takes it there.
        transform.SetPositionAndRotation(new Vector3(10f, 1.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f + yaw * MathUtil.Deg2Rad));
        AssertNear(new Vector3(3f, 1.5f, -2f), body.Position, 1e-4f);
        AssertNear(0f, MathUtil.DeltaAngle(yaw, body.Yaw), 1e-3f);
        t.Step();
        AssertNear(new Vector3(10f, 1.5f, 0f), body.Position, 1e-4f);
        // The new rotation is the old yaw plus a quarter turn, so -135 becomes -45.
        AssertNear(0f, MathUtil.DeltaAngle(yaw + 90f, body.Yaw), 1e-3f);
    }

    /// <summary>
    /// The first three rows read and push at the same point. The fourth pushes at the opposite end,
    /// where the coupling is negative, and the last mixes both points and directions. Every
    /// direction has length 1, as 0.6² + 0.8² = 1.
    /// </summary>
    [Theory]
    // Point and direction the velocity is read at, then those the impulse is given at (body axes, x and z).
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 2f, 1f, 0f, 0f, 2f, 1f, 0f)]
    [InlineData(0.7f, -1.5f, 0.6f, 0.8f, 0.7f, -1.5f, 0.6f, 0.8f)]
    [InlineData(0f, 2f, 1f, 0f, 0f, -2f, 1f, 0f)]
    [InlineData(0f, 2f, 1f, 0f, 1f, -1f, 0.6f, -0.8f)]
    public void An_impulse_changes_a_points_velocity_by_the_inverse_mass_the_body_gives(
        float ax, float az, float adx, float adz, float bx, float bz, float bdx, float bdz)
    {
        using var t = new TestRuntime();
        var body = Crate(t, "crate", new Vector3(1f, 0f, 1f), 30f, new Vector3(2f, 1f, 4f));
        // The body is already moving and turning, so the test has to compare the change in
        // velocity and not the velocity itself.
        body.Velocity = new Vector3(0.5f, 0f, -1f);
        body.AngularVelocity = 20f;
        t.Step();

        var pA = body.GetWorldPoint(new Vector3(ax, 0f, az));
        var nA = body.GetWorldVector(new Vector3(adx, 0f, adz));
        var pB = body.GetWorldPoint(new Vector3(bx, 0f, bz));
        var nB = body.GetWorldVector(new Vector3(bdx, 0f, bdz));
        var k = body.InverseMassBetween(pA, nA, pB, nB);
        // At one point along one direction the coupling is the inverse mass there.
        if (pA == pB && nA == nB) AssertNear(body.InverseMassAt(pA, nA), k, 1e-6f);

        var before = PlaneDot(body.GetPointVelocity(pA), nA);
        body.AddForceAtPosition(nB * 3f, pB, ForceMode.Impulse);
        // Read without a step in between, so the impulse must act on the velocity at once.
        var after = PlaneDot(body.GetPointVelocity(pA), nA);

        // With a coupling near zero the next check would pass even if the impulse did nothing.
        Assert.True(MathF.Abs(k) > 1e-3f, $"k is {k}");
        AssertNear(3f * k, after - before, 1e-4f);
    }

    [Fact]
    public void The_inverse_mass_is_that_of_the_box_and_nothing_for_a_static_body()
    {
        using var t = new TestRuntime();
        // 8 kg over 2 m by 4 m: inertia about the centre 8 (2² + 4²) / 12.
        var body = Crate(t, "crate", Vector3.Zero, 0f, new Vector3(2f, 1f, 4f));
        var wall = Crate(t, "wall", new Vector3(20f, 0f, 0f), 0f, Vector3.One, type: RigidbodyType.Static);
        t.Step();

        // A push through the centre causes no turn, so only the mass counts: 1/8.
        AssertNear(1f / 8f, body.InverseMassAt(Vector3.Zero, Vector3.UnitX), 1e-6f);
        // Two metres from the centre the turn adds 2² / 13.33 = 0.3, giving 0.425.
        AssertNear(1f / 8f + 4f / (8f * 20f / 12f), body.InverseMassAt(new Vector3(0f, 0f, 2f), Vector3.UnitX), 1e-6f);
        // At opposite ends the turn works against the push, so the coupling is 0.125 - 0.3 =
        // -0.175: the far end moves backwards.
        AssertNear(1f / 8f - 4f / (8f * 20f / 12f), body.InverseMassBetween(new Vector3(0f, 0f, 2f), Vector3.UnitX, new Vector3(0f, 0f, -2f), Vector3.UnitX), 1e-6f);
        Assert.Equal(0f, wall.InverseMassAt(new Vector3(20f, 0f, 0f), Vector3.UnitX));
    }

    /// <summary>A fixed post with a 2 m by 4 m box hung on it behind, pin 1 m inside each.</summary>
    private static (TestRuntime T, Rigidbody Post, Rigidbody Arm, HingeJoint? Hinge) Hinged(float minYaw, float maxYaw, bool armLive = true)
    {
        // The runtime is returned with the bodies, and the caller has to dispose it.
        var t = new TestRuntime();
        var post = Crate(t, "post", Vector3.Zero, 0f, new Vector3(2f, 1f, 4f), type: RigidbodyType.Kinematic);
        // The boxes overlap by 2 m along z: joined bodies must not push each other.
        var arm = Crate(t, "arm", new Vector3(0f, 0f, -2f), 0f, new Vector3(2f, 1f, 4f));
        arm.GameObject.SetActive(armLive);
        t.Step();
        // The arm's centre is at z -2, so its pin at +1 lies at world z -1, exactly on the post's
        // pin. The gap therefore starts at zero.
        var hinge = t.Runtime.Physics.AddHinge(post, new Vector3(0f, 0f, -1f), arm, new Vector3(0f, 0f, 1f), minYaw, maxYaw);
        return (t, post, arm, hinge);
    }

    private static float Gap(Rigidbody post, Rigidbody arm) =>
        Vector3.Distance(post.GetWorldPoint(new Vector3(0f, 0f, -1f)), arm.GetWorldPoint(new Vector3(0f, 0f, 1f)));

    [Theory]
    [InlineData(1f, 40f)]
    [InlineData(-1f, -10f)]
    public void A_hinge_holds_the_pins_together_and_the_turn_within_its_limits(float torqueSign, float stop)
    {
        // The limits differ in size, so a swapped pair or a wrong sign of the angle would stop the
        // arm at the wrong place.
        var (t, post, arm, hinge) = Hinged(-10f, 40f);
        using var _ = t;
        Assert.NotNull(hinge);
        Assert.True(hinge.IsConnected);

        for (var i = 0; i < 100; i++)
        {
            // Applied again before each step, so the arm is still pressed against its stop when
            // the angle is read.
            arm.AddTorque(torqueSign * 400f);
            t.Step();
            Assert.True(Gap(post, arm) < 0.05f, $"pins {Gap(post, arm)} m apart at step {i}");
        }

        // Pressed against its stop, a limit gives by up to the library's angular slop of 2°.
        AssertNear(stop, MathUtil.DeltaAngle(post.Yaw, arm.Yaw), 2.5f);
    }

    [Fact]
    public void A_hinge_lets_go_when_removed_or_when_a_body_leaves_and_needs_both_bodies_in_the_world()
    {
        var (t, post, arm, hinge) = Hinged(-30f, 30f);
        using var _ = t;
        hinge!.Remove();
        Assert.False(hinge.IsConnected);
        // Driven straight away from the post, the arm can open a gap only if the pins no longer
        // hold.
        arm.Velocity = new Vector3(0f, 0f, -5f);
        t.Step(10);
        Assert.True(Gap(post, arm) > 0.5f, $"pins {Gap(post, arm)} m apart");

        var (t2, post2, arm2, hinge2) = Hinged(-30f, 30f);
        using var __ = t2;
        arm2.GameObject.SetActive(false);
        Assert.False(hinge2!.IsConnected);
        // Bringing the body back does not restore the hinge, so a caller has to add a new one.
        arm2.GameObject.SetActive(true);
        Assert.False(hinge2.IsConnected);

        var (t3, post3, arm3, hinge3) = Hinged(-30f, 30f, armLive: false);
        using var ___ = t3;
        Assert.Null(hinge3);
        // The same pair the other way round, so an inactive body is refused in either position.
        Assert.Null(t3.Runtime.Physics.AddHinge(arm3, Vector3.Zero, post3, Vector3.Zero, -1f, 1f));
    }
}
