using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Vehicles;
using TransitDrive.Tests.Support;
using static TransitDrive.Game.Tests.Vehicles.ScreenKit;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>What the driver sees of the road from the chase camera, the arrow and the rear view, projected into the picture.</summary>
public class ChaseViewTests
{
    private const float Frame = 1f / 60f;

    private static GameObject? TrailerOf(VehicleController v) => v.Trailer?.GameObject;

    private static float NoseOf(VehicleController v) => v.GetComponent<TransitDrive.Engine.Physics.BoxCollider>()!.Size.Z / 2f;

    public static TheoryData<VehicleKind, float> Speeds => new()
    {
        { VehicleKind.Bus, 0f }, { VehicleKind.Bus, 30f }, { VehicleKind.Bus, 55f },
        { VehicleKind.Truck, 0f }, { VehicleKind.Truck, 45f },
        { VehicleKind.TrailerTruck, 0f }, { VehicleKind.TrailerTruck, 38f },
    };

    /// <summary>The road in the vehicle's lane and the lanes beside it, from 12 m to 40 m past the nose, is in the picture and not under the roof.</summary>
    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_chase_view_shows_the_road_ahead_of_the_nose_at_any_speed(VehicleKind kind, float kmh)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        var camera = cam.GetComponent<Camera>()!;
        if (kmh > 0f) t.HoldSpeed(v, kmh, 0f, 8f);
        else t.Seconds(1f);
        var f = v.Transform.Forward with { Y = 0f };
        var side = new Vector3(f.Z, 0f, -f.X);
        var nose = v.Transform.Position + f * NoseOf(v);
        for (var ahead = 12f; ahead <= 40f; ahead += 2f)
            foreach (var lane in new[] { -3.5f, 0f, 3.5f })
            {
                var road = nose + f * ahead + side * lane;
                var at = $"{kind} at {v.SpeedKmh:0} km/h: the road {ahead} m ahead, {lane} m aside, from {cam.Transform.Position}";
                Assert.True(OnScreen(camera, road), $"{at} is off the picture at {Project(camera, road)}");
                Assert.True(HiddenBy(camera, road, v.GameObject, TrailerOf(v)) is null, $"{at} is under '{HiddenBy(camera, road, v.GameObject, TrailerOf(v))?.GameObject.Name}'");
            }
        // The vehicle itself stays in the picture, the top of its tail included.
        var tail = v.Transform.Position - f * NoseOf(v) + new Vector3(0f, 2.8f, 0f);
        Assert.True(OnScreen(camera, tail), $"{kind}: the tail is off the picture at {Project(camera, tail)}");
    }

    public static TheoryData<VehicleKind, float> ArrowBearings => new()
    {
        { VehicleKind.Bus, 0f }, { VehicleKind.Bus, 40f }, { VehicleKind.Bus, -90f }, { VehicleKind.Bus, 180f },
        { VehicleKind.Truck, 0f }, { VehicleKind.Truck, 90f }, { VehicleKind.Truck, 150f },
        { VehicleKind.TrailerTruck, 0f }, { VehicleKind.TrailerTruck, -60f },
    };

    /// <summary>
    /// Wherever the guidance arrow points, a car anywhere from 2 m to 60 m ahead of the nose, in this lane
    /// or beside it, is not behind it: the arrow covers no more than the roof under it does.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArrowBearings))]
    public void The_guidance_arrow_never_hides_a_car_in_front(VehicleKind kind, float bearing)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        var arrow = GamePlayScene.CreateArrow(t.Runtime, v.GameObject, kind);
        var target = t.Runtime.CreateObject("Target");
        target.Transform.Position = v.Transform.Position + Vector3.Transform(new Vector3(0f, 0f, 40f), MathUtil.Euler(0f, bearing, 0f));
        arrow.GetComponent<TransitDrive.Game.LevelPlay.ArrowPointing>()!.SetTarget(target.Transform);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        var camera = cam.GetComponent<Camera>()!;
        t.HoldSpeed(v, 30f, 0f, 4f);
        var f = v.Transform.Forward with { Y = 0f };
        var side = new Vector3(f.Z, 0f, -f.X);
        var nose = v.Transform.Position + f * NoseOf(v);
        // The arrow is in the picture, in front of the vehicle's roof.
        var eye = cam.Transform.Position;
        var centre = arrow.Transform.Position;
        Assert.True(OnScreen(camera, centre));
        var top = arrow.GetComponentsInChildren<MeshRenderer>().First(r => r.GameObject.Name == "Arrow top").Transform.Position;
        Assert.True(HiddenByAllBut(camera, top, arrow, v.GameObject, TrailerOf(v)) is null, $"the arrow's top at {top} is hidden from {eye}");
        // The near faces of cars anywhere across three lanes: every half metre across, every metre
        // ahead from 2 m (nearer, a car beside the lane is alongside the cab, not in front).
        for (var ahead = 2f; ahead <= 60f; ahead += 1f)
            for (var lane = -5f; lane <= 5f; lane += 0.5f)
                foreach (var height in new[] { 0.6f, 1.1f, 1.5f })
                {
                    var car = nose + f * ahead + side * lane + new Vector3(0f, height, 0f);
                    // Under the roof's own edge it cannot be seen anyway.
                    if (HiddenByAllBut(camera, car, arrow, v.GameObject, TrailerOf(v)) is not null) continue;
                    var by = HiddenBy(camera, car, arrow);
                    Assert.True(by is null, $"{kind}, arrow at {bearing} degrees: a car {ahead} m ahead, {lane} m aside, {height} m up, is behind '{by?.GameObject.Name}' at {Project(camera, car)}");
                }
    }

    public static TheoryData<VehicleKind, int> Loads => new()
    {
        { VehicleKind.Truck, TruckLoad.Crates }, { VehicleKind.Truck, TruckLoad.Tank }, { VehicleKind.Truck, TruckLoad.Logs },
        { VehicleKind.TrailerTruck, TruckLoad.Logs }, { VehicleKind.TrailerTruck, TruckLoad.Tank },
    };

    /// <summary>Backed against a wall, turning hard, reversing round: the camera never stands in the load, the trailer or the cab.</summary>
    [Theory]
    [MemberData(nameof(Loads))]
    public void The_chase_camera_never_stands_in_the_vehicle_its_trailer_or_its_load(VehicleKind kind, int load)
    {
        foreach (var lookBack in new[] { false, true })
        {
            using var t = new TestRuntime();
            var v = Create(t, kind);
            VehicleFactory.SetLoadVariant(v.GameObject, load);
            // A wall against the tail and one to the side, so the camera is pulled in over the vehicle.
            Wall(t, new Vector3(0f, 0f, kind == VehicleKind.TrailerTruck ? -12.9f : -4.6f), new Vector3(30f, 1f, 1f));
            Wall(t, new Vector3(-4.5f, 0f, 0f), new Vector3(1f, 1f, 40f));
            var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
            cam.LookBackWhileReversing = lookBack;
            var camera = cam.GetComponent<Camera>()!;
            for (var frame = 0; frame < 600; frame++)
            {
                var back = frame % 200 < 120;
                v.SetInput(back ? -1f : 1f, 0f, frame < 300 ? 1f : -1f);
                t.Step(1, Frame);
                var inside = Inside(cam.Transform.Position, camera.NearClip, v.GameObject, TrailerOf(v));
                Assert.True(inside is null, $"{kind}, load {load}, looking back {lookBack}, frame {frame}: the camera at {cam.Transform.Position} is inside '{inside?.GameObject.Name}'");
            }
        }
    }

    /// <summary>
    /// Backing up, for a long way or in short corrections, the chase view stays behind looking the
    /// way the vehicle points, and the rear view shows the ground behind the tail while the vehicle reverses.
    /// </summary>
    [Theory]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void Reversing_the_view_stays_behind_and_the_rear_view_shows_what_is_behind(VehicleKind kind)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        var display = t.Runtime.CreateUiObject("Display", t.Runtime.CreateCanvas("Canvas"), r => r.Stretch());
        var rear = RearView.Create(t.Runtime, display, new Color(135, 190, 235));
        t.HoldSpeed(v, 20f, 0f, 3f);
        Assert.False(rear.Showing);
        var (shown, reversing) = (0, 0);
        // One long reverse, then short corrections back and forth.
        var plan = new[] { (-1f, 240), (1f, 60), (-1f, 30), (1f, 30), (-1f, 40), (1f, 90) };
        foreach (var (pedal, frames) in plan)
            for (var i = 0; i < frames; i++)
            {
                v.SetInput(pedal, 0f, 0.3f);
                t.Step(1, Frame);
                var look = Vector3.Normalize(cam.Transform.Forward with { Y = 0f });
                var f = Vector3.Normalize(v.Transform.Forward with { Y = 0f });
                Assert.True(Vector3.Dot(look, f) > 0.9f, $"{kind}: the chase view turned to {look} while the vehicle points {f} at {v.ForwardSpeed:0.0} m/s");
                Assert.False(cam.LookingBack);
                if (!v.IsReversing) continue;
                reversing++;
                if (!rear.Showing) continue;
                shown++;
                // The picture covers neither the vehicle nor the road ahead of it in the chase view.
                var rect = rear.GetComponent<RectTransform>()!.ScreenRect;
                var main = cam.GetComponent<Camera>()!;
                for (var ahead = -NoseOf(v); ahead <= NoseOf(v) + 40f; ahead += 2f)
                    if (Project(main, v.Transform.Position + f * ahead + new Vector3(0f, 1f, 0f)) is { } sp)
                        Assert.False(rect.Contains(new Vector2((sp.X + 1f) / 2f * 1280f, (1f - sp.Y) / 2f * 720f)), $"{kind}: the rear view at {rect} covers the road {ahead} m ahead");
                var body = v.Trailer?.Transform ?? v.Transform;
                var bf = body.Forward with { Y = 0f };
                var end = (body.Position - bf * (body.GameObject.GetComponent<TransitDrive.Engine.Physics.BoxCollider>()!.Size.Z / 2f)) with { Y = 0f };
                foreach (var behind in new[] { 3f, 8f, 15f })
                {
                    var ground = end - bf * behind;
                    Assert.True(OnScreen(rear.Camera!, ground), $"{kind}: {behind} m behind the tail is not in the rear view at {Project(rear.Camera!, ground)}");
                    Assert.True(HiddenBy(rear.Camera!, ground, v.GameObject, TrailerOf(v)) is null, $"{kind}: {behind} m behind the tail is hidden by the vehicle in the rear view");
                }
            }
        Assert.True(reversing > 200);
        Assert.Equal(reversing, shown);
        // Driving on, it goes away again.
        Assert.False(rear.Showing);
        Assert.False(rear.Camera!.Enabled);
        var shownAt = rear.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(shownAt.Width > 200 && shownAt.Y >= 0 && shownAt.YMax <= 720, $"the rear view is at {shownAt}");
    }

    [Fact]
    public void Looking_back_while_reversing_is_a_stored_choice_off_unless_set()
    {
        using var t = new TestRuntime();
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        Assert.False(cam.LookBackWhileReversing);
        t.Runtime.Preferences.SetInt(FollowCamera.LookBackPreference, 1);
        cam.GameObject.SetActive(false);
        cam.GameObject.SetActive(true);
        Assert.True(cam.LookBackWhileReversing);
    }

    /// <summary>Through a steady turn the view leads along the lane being driven: the way 20 m on along the curve stays in the middle of the picture.</summary>
    [Theory]
    [InlineData(VehicleKind.Bus, 1f)]
    [InlineData(VehicleKind.Bus, -0.6f)]
    [InlineData(VehicleKind.Truck, 0.8f)]
    public void Through_a_turn_the_view_leads_down_the_lane_being_driven(VehicleKind kind, float steer)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        var camera = cam.GetComponent<Camera>()!;
        t.HoldSpeed(v, 30f, 0f, 3f);
        t.HoldSpeed(v, 30f, steer, 4f);
        var worst = 0f;
        // The picture at each step, and the path the vehicle then drives, checked against each other afterwards.
        var positions = new List<Vector3>();
        var views = new List<(Vector3, Quaternion)>();
        t.HoldSpeed(v, 30f, steer, 8f, () =>
        {
            positions.Add(v.Transform.Position);
            views.Add((cam.Transform.Position, cam.Transform.Rotation));
        });
        for (var i = 0; i < positions.Count; i++)
        {
            // The first place on the path at least 20 m from here along the ground.
            var run = 0f;
            var j = i;
            while (j + 1 < positions.Count && run < 20f) run += Vector3.Distance(positions[j], positions[++j]);
            if (run < 20f) break;
            cam.Transform.Position = views[i].Item1;
            cam.Transform.Rotation = views[i].Item2;
            var p = Project(camera, positions[j] + new Vector3(0f, 0.5f, 0f));
            Assert.NotNull(p);
            worst = MathF.Max(worst, MathF.Abs(p!.Value.X));
        }
        Assert.True(worst < 0.35f, $"{kind}, steering {steer}: 20 m on along the turn lies {worst:0.00} of the half-width off the middle");
    }
}

public class NorthUpViewTests
{
    /// <summary>N turns the top view north up: straight down over the vehicle, nothing turning with it, its roof over its own place on the road; the choice is kept.</summary>
    [Fact]
    public void N_sets_the_top_view_north_up_straight_over_the_vehicle_and_keeps_the_choice()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        v.Transform.Rotation = MathUtil.Euler(0, 60, 0);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        var camera = cam.GetComponent<Camera>()!;
        cam.View = CameraView.Top;
        t.Step();
        void Press(TransitDrive.Engine.Input.Key key)
        {
            t.Runtime.Input.SetVirtualKey(key, true);
            t.Step();
            t.Runtime.Input.SetVirtualKey(key, false);
            t.Step();
        }
        Press(TransitDrive.Engine.Input.Key.N);
        Assert.True(cam.NorthUp);
        Assert.Equal(1, t.Runtime.Preferences.GetInt(FollowCamera.NorthUpPreference));
        foreach (var yaw in new[] { 60f, 150f, -100f })
        {
            v.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
            t.Seconds(1f);
            var p = v.Transform.Position;
            // North is up the screen and east to the right, whichever way the bus points.
            var north = Project(camera, p + new Vector3(0, 0, 20))!.Value - Project(camera, p)!.Value;
            var east = Project(camera, p + new Vector3(20, 0, 0))!.Value - Project(camera, p)!.Value;
            Assert.True(north.Y > 0.3f && MathF.Abs(north.X) < 0.01f, $"heading {yaw}: north shows at {north}");
            Assert.True(east.X > 0.15f && MathF.Abs(east.Y) < 0.01f, $"heading {yaw}: east shows at {east}");
            // The roof stands over its own footprint: no lean of the roof past the lines beside it.
            var roof = Project(camera, p + v.Transform.Forward * 5.5f + new Vector3(0, 3.2f, 0))!.Value;
            var ground = Project(camera, p + v.Transform.Forward * 5.5f)!.Value;
            var metre = Project(camera, p + new Vector3(0, 0, 1))!.Value.Y - Project(camera, p)!.Value.Y;
            Assert.True((roof - ground).Length() / metre < 0.6f, $"heading {yaw}: the nose's roof shows {(roof - ground).Length() / metre:0.00} m off its place on the road");
            foreach (var d in new[] { new Vector3(0, 0, 38), new Vector3(0, 0, -38), new Vector3(38, 0, 0), new Vector3(-38, 0, 0) })
                Assert.True(OnScreen(camera, p + d), $"heading {yaw}: {d} from the bus is off the picture");
        }
        // The choice holds for the next level's camera; N again turns heading up.
        var next = VehicleFactory.CreateFollowCamera(t.Runtime, "Next");
        Assert.True(next.NorthUp);
        Press(TransitDrive.Engine.Input.Key.N);
        Assert.False(cam.NorthUp);
        Assert.Equal(0, t.Runtime.Preferences.GetInt(FollowCamera.NorthUpPreference));
    }
}
