/*
 * Drives vehicles into street furniture and checks what gives way, what stands firm and how hits
 * are counted. Place builds one prop near the origin; most tests start a vehicle far back on the z
 * axis, hold its speed to 8 m short, then step on and compare speed, position and the prop's fall.
 * The last test plays a whole level instead and reads the static Constants.obstacleHitCount,
 * shared state that the class's test collection keeps from tests running in parallel.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Game.Tests.Vehicles;
using TransitDrive.Game.World;
using TransitDrive.Tests.Support;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.World;

/// <summary>Street furniture a vehicle knocks over, against the things that stay put.</summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class FurnitureTests
{
    public enum Thing { LampPost, YoungTree, Bin, Bench, ParkedCar }

    /// <summary>
    /// Only the YoungTree arm passes crowns on. ParkedCar is the default arm, so a new Thing
    /// without an arm of its own would be built as a parked car.
    /// </summary>
    private static GameObject Place(TestRuntime t, Thing thing, Vector3 at, List<CrownSphere> crowns) => thing switch
    {
        Thing.LampPost => Furniture.LampPost(t.Runtime, null, at, new Vector2(1f, 0f)).GameObject,
        Thing.YoungTree => Furniture.SmallTree(t.Runtime, null, at, 1f, new Material(Color.Gray), new Material(Color.Green), crowns, topBall: true).GameObject,
        Thing.Bin => Furniture.Bin(t.Runtime, null, at, new Material(Color.Green), new Material(Color.Gray)).GameObject,
        Thing.Bench => Furniture.Bench(t.Runtime, null, at, 90f, new Material(Color.Yellow)).GameObject,
        _ => TownBuilder.ParkedCar(t.Runtime, t.Runtime.CreateObject("Lot"), at.X, at.Z, 90f, 0, 0f).GameObject,
    };

    /// <summary>The highest point of what is drawn, in the world.</summary>
    private static float Top(GameObject thing) =>
        thing.GetComponentsInChildren<MeshRenderer>().Max(r => r.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f)).Y);

    [Theory]
    [InlineData(Thing.LampPost, 40f)]
    [InlineData(Thing.YoungTree, 40f)]
    [InlineData(Thing.Bin, 30f)]
    [InlineData(Thing.Bench, 30f)]
    public void A_bus_knocks_it_over_and_keeps_more_than_half_its_speed(Thing thing, float kmh)
    {
        using var t = new TestRuntime();
        var crowns = new List<CrownSphere>();
        var bus = Create(t, VehicleKind.Bus, at: new Vector3(0f, 0f, -160f));
        var prop = Place(t, thing, new Vector3(0.4f, 0f, 0f), crowns);
        // Measured before the blow, because the fallen height is judged against it. Something that
        // stood 6 m must end below 1.4 m, while something that stood 1 m must end below 0.5 m.
        var standing = Top(prop);
        // Up to speed, then coast into it: whatever it costs is the blow's.
        while (bus.Transform.Position.Z < -8f) t.HoldSpeed(bus, kmh, 0f, Dt);
        // Taken at the end of the run-up, as the reference for the speed lost.
        var before = bus.SpeedKmh;
        Assert.InRange(before, kmh - 3f, kmh + 3f);
        for (var i = 0; i < 75; i++)
        {
            bus.SetInput(0f, 0f, 0f);
            t.Step(1, Dt);
        }
        Assert.True(bus.SpeedKmh > before / 2f, $"{thing}: {before:0.0} km/h down to {bus.SpeedKmh:0.0}");
        Assert.True(bus.Transform.Position.Z > 0f, $"{thing}: the bus stopped at {bus.Transform.Position}");

        // The fall may outlast the 75 steps, so tilt and height are read only after three more
        // seconds.
        t.Seconds(3f);
        var p = prop.GetComponent<MovableProp>()!;
        Assert.True(p.HasFallen, $"{thing}: tilted only {p.Tilt:0} degrees");
        // Lying down: nothing of it stands higher than a fallen thing's thickness.
        Assert.True(Top(prop) < MathF.Min(standing * 0.5f, 1.4f), $"{thing}: still reaches {Top(prop):0.00} m (stood {standing:0.00} m)");
        // Its crowns went down with it, where the camera looks for them.
        foreach (var c in crowns) Assert.True(c.Center.Y < 2f, $"a crown still floats at {c.Center}");
    }

    [Theory]
    [InlineData(VehicleKind.Truck, Thing.Bin)]
    [InlineData(VehicleKind.Truck, Thing.Bench)]
    [InlineData(VehicleKind.TrailerTruck, Thing.Bin)]
    [InlineData(VehicleKind.TrailerTruck, Thing.Bench)]
    public void A_truck_at_full_speed_knocks_it_over_and_drives_on(VehicleKind kind, Thing thing)
    {
        using var t = new TestRuntime();
        var truck = Create(t, kind, at: new Vector3(0f, 0f, -160f));
        var prop = Place(t, thing, new Vector3(0.4f, 0f, 0f), []);
        // Kept a little below the top speed so that the run-up can hold it.
        var kmh = truck.MaxSpeedKmh - 8f;
        while (truck.Transform.Position.Z < -8f) t.HoldSpeed(truck, kmh, 0f, Dt);
        var before = truck.SpeedKmh;
        for (var i = 0; i < 75; i++)
        {
            // Unlike the bus test, the throttle stays fully open through the blow, so this checks
            // that the truck can drive on and not what coasting costs.
            truck.SetInput(1f, 0f, 0f);
            t.Step(1, Dt);
        }
        Assert.True(truck.SpeedKmh > before / 2f, $"{kind} into a {thing}: {before:0.0} km/h down to {truck.SpeedKmh:0.0}");
        t.Seconds(3f);
        Assert.True(prop.GetComponent<MovableProp>()!.HasFallen, $"{kind} into a {thing}: it still stands");
    }

    [Fact]
    public void A_parked_car_stays_solid()
    {
        using var t = new TestRuntime();
        var bus = Create(t, VehicleKind.Bus, at: new Vector3(0f, 0f, -160f));
        var car = Place(t, Thing.ParkedCar, new Vector3(0.4f, 0f, 0f), []);
        // Compared exactly at the end, so even a slight shift of the car fails.
        var at = car.Transform.Position;
        while (bus.Transform.Position.Z < -8f) t.HoldSpeed(bus, 40f, 0f, Dt);
        Assert.InRange(bus.SpeedKmh, 37f, 43f);
        for (var i = 0; i < 200; i++)
        {
            bus.SetInput(0f, 0f, 0f);
            t.Step(1, Dt);
        }
        Assert.True(bus.SpeedKmh < 3f, $"the bus rolls on at {bus.SpeedKmh:0.0} km/h");
        // The run-up ends at about z = -8, so the centre of the bus may gain less than 2 m before
        // the car holds it.
        Assert.True(bus.Transform.Position.Z < -6f, $"the bus went through to {bus.Transform.Position}");
        Assert.Equal(at, car.Transform.Position);
    }

    [Fact]
    public void Furniture_nobody_touches_stays_a_fixed_footprint_and_one_passed_close_by_settles_again()
    {
        using var t = new TestRuntime();
        var bus = Create(t, VehicleKind.Bus, at: new Vector3(0f, 0f, -40f));
        var far = Furniture.LampPost(t.Runtime, null, new Vector3(8f, 0f, 0f), new Vector2(-1f, 0f));
        // Close enough to feel the bus pass, not to be touched.
        var near = Furniture.LampPost(t.Runtime, null, new Vector3(1.25f + 0.2f + 0.4f, 0f, 0f), new Vector2(-1f, 0f));
        var woke = false;
        // The callback latches any moment at which the near post is loose. Reading IsLoose only
        // afterwards could miss it, since the post settles again.
        t.HoldSpeed(bus, 30f, 0f, 14f, () => woke |= near.IsLoose);
        Assert.True(woke);
        Assert.False(far.IsLoose);
        // The untouched post must have no physics body at all, not merely one at rest.
        Assert.Null(far.Body);
        t.Seconds(2f);
        Assert.False(near.IsLoose);
        Assert.Equal(0f, near.Tilt);
        // 1.25 + 0.2 + 0.4 = 1.85, so the post must be back exactly where it was placed.
        Assert.Equal(new Vector3(1.85f, 0f, 0f), near.Transform.Position);
    }

    [Fact]
    public void A_cone_knocked_about_is_one_obstacle_hit()
    {
        using var run = new GamePlayRun(5, autopilot: false);
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        // Asserted so that a refused click fails here and not later as a cone that never moved.
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Button>()!.Click());
        run.Frames(2);
        var cone = run.Level.Objects.Obstacles.First(o => o.Name == "Cone");
        // Alone on the road, so every hit is this one cone's.
        foreach (var other in run.Level.Objects.Obstacles)
            if (other != cone) other.SetActive(false);
        var bus = run.Level.Controller;
        // Square on behind it, so the bus shoves it ahead rather than brushing it aside.
        var yaw = run.Level.Data.Start.Heading;
        // Heading is in degrees from +z towards +x: 0 gives (0, 0, 1) and 90 gives (1, 0, 0).
        var forward = new Vector3(MathF.Sin(yaw * MathUtil.Deg2Rad), 0f, MathF.Cos(yaw * MathUtil.Deg2Rad));
        var half = bus.GetComponent<BoxCollider>()!.Size.Z / 2f;
        // Backing off by half the collider's length plus 3 m leaves the front 3 m short of the
        // cone's centre. The bus keeps its own height.
        bus.Transform.SetPositionAndRotation((cone.Transform.Position - forward * (half + 3f)) with { Y = bus.Transform.Position.Y }, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        run.Frames(1);
        // Into it, back off, and into it again: the same cone, knocked about, is still one hit.
        for (var i = 0; i < 780; i++)
        {
            // 240 frames forward, 120 in reverse, then 420 forward again. Going forward, the
            // throttle opens only below 12 km/h, which keeps the shove gentle.
            var phase = i < 240 ? 0 : i < 360 ? 1 : 2;
            bus.SetInput(phase == 1 ? -0.8f : bus.SpeedKmh < 12f ? 0.8f : 0f, 0f, 0f);
            run.Frames(1);
        }
        // Measures from the nearest obstacle position in the level data, taken at the cone's
        // present height so that only ground distance counts. Choosing the nearest can understate
        // the push when the cone ends near another obstacle's place, but not overstate it.
        var pushed = Vector3.Distance(cone.Transform.Position, run.Level.Data.Obstacles.Select(o => new Vector3(o.X, cone.Transform.Position.Y, o.Z)).MinBy(p => Vector3.Distance(p, cone.Transform.Position)));
        Assert.True(pushed > 3f, $"the cone moved only {pushed:0.0} m to {cone.Transform.Position}; bus at {bus.Transform.Position}, {bus.SpeedKmh:0.0} km/h, input {bus.InputEnabled}");
        // The second run-in must not add to the count, although the cone has been moved and
        // touched again.
        Assert.Equal(1, Constants.obstacleHitCount);
        var prop = cone.GetComponent<MovableProp>()!;
        Assert.True(prop.HasFallen, $"tilt {prop.Tilt}, enabled {prop.Enabled}");
    }
}
