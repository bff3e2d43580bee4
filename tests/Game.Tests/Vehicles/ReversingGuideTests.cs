/*
 * Compares the predicted path of a vehicle's rear corners with where the simulation takes them,
 * then checks how the on-screen guide uses that path. The first test predicts once, drives on with
 * the same steering and measures the error at each sample by distance travelled. The others create
 * a ReversingGuide, step the world with real driving input and read its shades, visibility and
 * jack-knife mark. Plan-view points are Vector2 with world x in X and world z in Y.
 */
using System.Numerics;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.Vehicles.Guide;
using TransitDrive.Tests.Support;
using Xunit.Abstractions;

namespace TransitDrive.Game.Tests.Vehicles;

public sealed class ReversingGuideTests(ITestOutputHelper output)
{
    /// <summary>How far a predicted corner may be from where the corner goes, over the first <see cref="Reach"/> metres.</summary>
    private const float Tolerance = 0.3f;

    /// <summary>
    /// Also the length handed to Predict, so the whole predicted path is held to the tolerance.
    /// </summary>
    private const float Reach = 8f;

    /// <summary>The rearmost corners in the world, from the bodies' own transforms.</summary>
    private static (Vector2 Left, Vector2 Right) Corners(VehicleController v, in RigModel m)
    {
        // Read from the body's transform rather than from RigPose, so the check does not lean on
        // the pose the prediction started from. When towing, the rearmost corners are the
        // trailer's, and so are the width and rear end used.
        var body = m.Towing ? v.GetComponent<TrailerHitch>()!.Trailer!.Transform : v.Transform;
        var half = m.Towing ? m.TrailerHalfWidth : m.HalfWidth;
        var rear = m.Towing ? m.TrailerRearEnd : m.RearEnd;
        var l = body.TransformPoint(new Vector3(-half, 0, rear));
        var r = body.TransformPoint(new Vector3(half, 0, rear));
        return (new Vector2(l.X, l.Z), new Vector2(r.X, r.Z));
    }

    /// <summary>
    /// Counts as reached within half a degree of the limit, on either side. It needs a
    /// TrailerHitch, so callers test Towing first.
    /// </summary>
    private static bool AtTheStop(VehicleController v, in RigModel m) => MathF.Abs(v.GetComponent<TrailerHitch>()!.HitchAngle) >= m.HitchAngleLimit - 0.5f;

    [Theory]
    [InlineData(VehicleKind.Bus, 0f, false)]
    [InlineData(VehicleKind.Bus, 0.5f, false)]
    [InlineData(VehicleKind.Bus, -1f, false)]
    [InlineData(VehicleKind.Truck, 0.7f, false)]
    [InlineData(VehicleKind.TrailerTruck, 0.15f, false)]
    [InlineData(VehicleKind.TrailerTruck, -0.4f, true)]
    [InlineData(VehicleKind.TrailerTruck, 1f, true)]
    public void The_predicted_rear_corners_are_where_a_reversing_vehicle_takes_them(VehicleKind kind, float steer, bool jackKnifes)
    {
        using var t = new TestRuntime();
        var v = VehicleTestKit.Create(t, kind);
        // Backing off straight, then holding the wheel until it has turned to the angle asked.
        t.HoldSpeed(v, -8f, 0f, 1.5f);
        // The steering needs time to reach the asked angle; predicting earlier would start from a
        // wheel angle that the drive then changes.
        t.HoldSpeed(v, -8f, steer, 0.8f);
        var model = RigModel.Of(v);
        Assert.Equal(kind == VehicleKind.TrailerTruck, model.Towing);
        var path = new SweptPath();
        // Predicted once, from the pose, steering angle and speed of this moment. Nothing below
        // refreshes it, so all later error is the prediction's plus the sampling's.
        path.Predict(model, RigPose.Of(v, model), v.SteerAngle, v.ForwardSpeed, t.Runtime.Time.FixedDeltaTime, Reach);

        var axle = RigPose.Of(v, model).Axle;
        var travelled = 0f;
        // Starts at 1 so that the first comparison comes after some travel.
        var sample = 1;
        var worst = 0f;
        var jackKnifedAt = -1f;
        while (sample < path.Count)
        {
            t.HoldSpeed(v, -8f, steer, VehicleTestKit.Dt);
            var now = RigPose.Of(v, model).Axle;
            travelled += Vector2.Distance(axle, now);
            axle = now;
            if (model.Towing && jackKnifedAt < 0f && AtTheStop(v, model)) jackKnifedAt = travelled;
            // Samples are matched by the axle's summed travel, not by time. The comparison falls
            // on the first step at or past the sample, so up to a step's overshoot counts towards
            // the error.
            if (travelled < path.Travel(sample)) continue;
            var (l, r) = Corners(v, model);
            var e = MathF.Max(Vector2.Distance(l, path.Left(sample)), Vector2.Distance(r, path.Right(sample)));
            worst = MathF.Max(worst, e);
            sample++;
        }
        // On past the prediction's end, to see where the hitch does reach its stop.
        for (var i = 0; i < 100 && jackKnifedAt < 0f && model.Towing; i++)
        {
            t.HoldSpeed(v, -8f, steer, VehicleTestKit.Dt);
            var now = RigPose.Of(v, model).Axle;
            travelled += Vector2.Distance(axle, now);
            axle = now;
            if (AtTheStop(v, model)) jackKnifedAt = travelled;
        }
        var end = path.Travel(path.Count - 1);
        output.WriteLine($"{kind} steer {steer}: worst {worst:0.000} m over {end:0.00} m, jack-knife predicted {path.JackKnifes} at {end:0.00} m, seen at {jackKnifedAt:0.00} m");
        Assert.InRange(worst, 0f, Tolerance);
        Assert.Equal(jackKnifes, path.JackKnifes);
        // A stop that was never seen fails here too: with a path ending at 3 m, -1 - 3 = -4 lies
        // outside the half metre allowed.
        if (jackKnifes) Assert.InRange(jackKnifedAt - path.Travel(path.Count - 1), -0.5f, 0.5f);
    }

    /// <summary>A bus with its tail at the origin facing +z, the guide, and a wall of the given place and size.</summary>
    private static (VehicleController Bus, ReversingGuide Guide) BusInReverse(TestRuntime t, Vector3 wall, Vector3 size)
    {
        // Centred half its length ahead of the origin, so the tail is at z = 0 and a wall's
        // distance behind is simply minus its z.
        var bus = VehicleTestKit.Create(t, VehicleKind.Bus, at: new Vector3(0, 0.5f, VehicleFactory.BusLength / 2f));
        var guide = ReversingGuide.Create(t.Runtime);
        VehicleTestKit.Wall(t, wall, size);
        // Into reverse from a standstill, then standing on the brake with R still selected.
        bus.SetInput(-1f, 0f, 0f);
        t.Step(2, VehicleTestKit.Dt);
        bus.SetInput(0f, 1f, 0f);
        t.Step(10, VehicleTestKit.Dt);
        return (bus, guide);
    }

    [Theory]
    [InlineData(14f, ReversingGuide.Shade.Clear)]
    [InlineData(10.8f, ReversingGuide.Shade.Near)]
    [InlineData(5f, ReversingGuide.Shade.Touch)]
    public void The_lines_turn_amber_then_red_as_a_wall_behind_comes_within_their_reach(float gap, ReversingGuide.Shade worst)
    {
        using var t = new TestRuntime();
        // The wall is 1 m thick, so its near face is at z = -gap.
        var (bus, guide) = BusInReverse(t, new Vector3(0, 0.5f, -gap - 0.5f), new Vector3(8f, 1f, 1f));
        Assert.True(bus.InReverseGear);
        Assert.True(guide.Showing);
        Assert.Equal(worst, guide.Worst);
        Assert.InRange(guide.Path.Travel(guide.Segments), ReversingGuide.Length - 0.1f, ReversingGuide.Length + 0.1f);
        Assert.False(guide.MarksJackKnife);
        // Red from where the corner would meet the wall on, and clear well before it.
        for (var i = 0; i < guide.Segments; i++)
        {
            // Segment i runs from point i to point i + 1, and z is negated to give distance behind
            // the tail. It must be clear if its far end stops short of the amber clearance, and
            // red if its near end is already inside the red one. Segments between those bounds are
            // left unchecked here. Side -1 is the left line.
            var far = -guide.Path.Left(i + 1).Y;
            var near = -guide.Path.Left(i).Y;
            if (far < gap - ReversingGuide.AmberClearance - 0.1f) Assert.Equal(ReversingGuide.Shade.Clear, guide.ShadeOf(-1, i));
            if (near > gap - ReversingGuide.RedClearance) Assert.Equal(ReversingGuide.Shade.Touch, guide.ShadeOf(-1, i));
        }
    }

    [Fact]
    public void A_wall_just_beside_the_way_back_turns_that_side_amber_and_leaves_the_other_clear()
    {
        using var t = new TestRuntime();
        // A long wall along the right of the way, 0.8 m clear of the right corner's line.
        var (_, guide) = BusInReverse(t, new Vector3(VehicleFactory.BusWidth / 2f + 0.8f + 0.5f, 0.5f, -8f), new Vector3(1f, 1f, 12f));

        // The wall's near face is 0.8 m outside the right side and spans z from -14 to -2, so only
        // the right line, side 1, may change shade.
        Assert.Equal(ReversingGuide.Shade.Near, guide.Worst);
        for (var i = 0; i < guide.Segments; i++) Assert.Equal(ReversingGuide.Shade.Clear, guide.ShadeOf(-1, i));
        Assert.Contains(Enumerable.Range(0, guide.Segments), i => guide.ShadeOf(1, i) == ReversingGuide.Shade.Near);
    }

    [Fact]
    public void The_guide_is_up_only_in_reverse_or_with_the_turning_preference_while_turning_slowly()
    {
        using var t = new TestRuntime();
        var bus = VehicleTestKit.Create(t, VehicleKind.Bus);
        var guide = ReversingGuide.Create(t.Runtime);
        // Slow and turning, but without the preference, so the guide must stay hidden; the same
        // drive shows it once the key is set.
        t.HoldSpeed(bus, 8f, 0.8f, 2f);
        Assert.False(guide.Showing);

        t.Runtime.Preferences.SetInt(ReversingGuide.TurningKey, 1);
        t.HoldSpeed(bus, 8f, 0.8f, 0.2f);
        Assert.True(guide.Showing);
        // Forwards, the lines lead the way the tail goes: ahead of it, inside the turn.
        var way = guide.Path.Left(guide.Segments) - guide.Path.Left(0);
        // The dot product with the bus's heading gives how far ahead the line ends, which must be
        // more than 5 m.
        Assert.True(way.X * bus.Transform.Forward.X + way.Y * bus.Transform.Forward.Z > 5f);
        t.HoldSpeed(bus, 8f, 0f, 1.5f);
        Assert.False(guide.Showing);
        t.HoldSpeed(bus, 22f, 0f, 6f);
        t.HoldSpeed(bus, 22f, 0.6f, 0.5f);
        // Confirms that the bus is too fast yet steered enough, so the hidden guide below can only
        // be put down to speed.
        Assert.True(bus.SpeedKmh > ReversingGuide.TurningSpeedKmh && MathF.Abs(bus.SteerAngle) > ReversingGuide.TurningSteerDegrees);
        Assert.False(guide.Showing);

        t.HoldSpeed(bus, -5f, 0f, 4f);
        Assert.True(bus.InReverseGear);
        Assert.True(guide.Showing);
    }

    [Fact]
    public void Towing_a_bar_marks_where_the_hitch_would_reach_its_stop_and_the_lines_end_there()
    {
        using var t = new TestRuntime();
        var truck = VehicleTestKit.Create(t, VehicleKind.TrailerTruck);
        var guide = ReversingGuide.Create(t.Runtime);
        t.HoldSpeed(truck, -6f, 0f, 1.5f);
        Assert.True(guide.Showing);
        Assert.False(guide.MarksJackKnife);
        t.HoldSpeed(truck, -6f, 1f, 0.6f);
        Assert.True(guide.MarksJackKnife);
        // The path is cut more than a metre short of its usual length, because it stops where the
        // hitch would.
        Assert.True(guide.Path.Travel(guide.Segments) < ReversingGuide.Length - 1f);
        // The bar lies across the trailer's way where its corners then stand.
        var bar = (guide.Path.JackKnifeLeft + guide.Path.JackKnifeRight) / 2f;
        var last = (guide.Path.Left(guide.Segments) + guide.Path.Right(guide.Segments)) / 2f;
        Assert.InRange(Vector2.Distance(bar, last), 0f, 0.3f);
    }
}
