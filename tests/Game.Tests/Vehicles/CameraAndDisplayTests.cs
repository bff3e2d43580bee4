/*
 * Checks, in simulated time, where the follow camera stands and which vehicle it picks, how the
 * on-screen display drives, and how load, lamps, wheels and engine sounds follow a vehicle's
 * state. Each test builds its own TestRuntime, puts vehicles into it before any camera or display,
 * then changes input or the scene. Those changes show only once Step or Seconds has advanced the
 * runtime, so nearly every assertion follows such a call. Expected positions rely on a new vehicle
 * standing at the origin and facing +Z unless the test moves or turns it.
 */
using System.Numerics;
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;
using TransitDrive.Tests.Support;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>
/// Expected places come from the vehicle's own CameraDistance and CameraHeight, so retuning those
/// values does not break the tests. Turning the vehicle to 90 degrees makes +X its heading, which
/// moves "behind" from the Z axis to the X axis.
/// </summary>
public class FollowCameraTests
{
    [Fact]
    public void Camera_finds_the_vehicle_the_level_activates_and_cuts_to_it()
    {
        using var t = new TestRuntime();
        var bus = Create(t, VehicleKind.Bus, "Bus");
        var truck = Create(t, VehicleKind.Truck, "Truck", new Vector3(80, 0, 0));
        truck.GameObject.SetActive(false);
        // Created inactive and switched on afterwards, so the camera has to find its target by
        // itself once it is activated, with the truck already hidden.
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime, active: false);
        cam.GameObject.SetActive(true);
        t.Step();
        Assert.Same(bus, cam.Target);
        var behind = cam.Transform.Position;
        // A bus at the origin facing +Z puts the camera at Z = -CameraDistance. Only one step has
        // passed, so the 0.1 tolerance also rules out a slow glide into place.
        Assert.InRange(behind.Z, -bus.CameraDistance - 0.1f, -bus.CameraDistance + 0.1f);
        Assert.InRange(behind.Y, bus.CameraHeight - 0.1f, bus.CameraHeight + 0.1f);
        // Looking ahead along the road, down a little.
        Assert.True(cam.Transform.Forward.Z > 0.9f && cam.Transform.Forward.Y < 0f);

        bus.GameObject.SetActive(false);
        truck.GameObject.SetActive(true);
        truck.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        t.Step();
        Assert.Same(truck, cam.Target);
        // The truck stands at X = 80 and now faces +X, so behind it is 80 - CameraDistance. The
        // camera crosses from the bus in this single step.
        Assert.InRange(cam.Transform.Position.X, 80 - truck.CameraDistance - 0.1f, 80 - truck.CameraDistance + 0.1f);

        // With both active, priority decides, and a name overrides that.
        bus.GameObject.SetActive(true);
        t.Step();
        Assert.Same(bus, cam.Target);
        // The bus was the target with both active, so raising the truck to 1 must be enough to
        // take the camera over. Naming "Bus" below then has to win although the truck keeps the
        // higher priority.
        truck.CameraPriority = 1;
        t.Step();
        Assert.Same(truck, cam.Target);
        cam.TargetName = "Bus";
        t.Step();
        Assert.Same(bus, cam.Target);
    }

    [Fact]
    public void A_wall_between_vehicle_and_camera_pulls_it_in_front_of_the_wall_and_up()
    {
        using var t = new TestRuntime();
        var bus = Create(t, VehicleKind.Bus);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        t.Step();
        Assert.False(cam.Obstructed);
        var open = cam.Transform.Position;

        // Centred at Z = -9.5 and 1 deep, the wall has its near face at Z = -9. The camera must
        // therefore stop at least 0.1 in front of that, at -8.9 or nearer the bus, but no nearer
        // than -6.5.
        var wall = Wall(t, new Vector3(0, 0, -9.5f), new Vector3(20, 1, 1));
        t.Step(2);
        Assert.True(cam.Obstructed);
        var z = cam.Transform.Position.Z;
        Assert.InRange(z, -9f + 0.1f, -6.5f);
        // Pulled in close, the camera must also climb more than 1 above its open height; moving in
        // along the arm alone would not pass.
        Assert.True(cam.Transform.Position.Y > open.Y + 1f);
        Assert.True(cam.Transform.Position.Y >= cam.MinHeight);

        // Gone again: the camera glides back out rather than jumping.
        t.Runtime.Destroy(wall);
        t.Step();
        Assert.False(cam.Obstructed);
        // After one step the camera has started back but is still more than 0.5 short of its open
        // place. This fails both if it stays put and if it snaps out; the three seconds below let
        // it finish.
        Assert.True(cam.Transform.Position.Z < z && cam.Transform.Position.Z > open.Z + 0.5f);
        t.Seconds(3f);
        Assert.InRange(Vector3.Distance(cam.Transform.Position, open), 0f, 0.1f);
    }

    [Fact]
    public void The_vehicles_own_trailer_and_other_vehicles_do_not_pull_the_camera_in()
    {
        using var t = new TestRuntime();
        var truck = Create(t, VehicleKind.TrailerTruck);
        // The parked bus stands in the camera's direction, 30 behind the truck. Its priority of -1
        // keeps it from becoming the target, so it can only matter as a possible obstacle.
        Create(t, VehicleKind.Bus, "Parked Bus", new Vector3(0, 0, -30)).CameraPriority = -1;
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        t.Step(3);
        Assert.Same(truck, cam.Target);
        Assert.False(cam.Obstructed);
        Assert.InRange(cam.CurrentDistance, truck.CameraDistance - 0.1f, truck.CameraDistance + 0.1f);
    }

    /// <summary>
    /// The second number must stay below the first: their ratio places the crown between the sight
    /// point and the camera, 10 / 15 giving about 0.67 and 55 / 70 about 0.79 of the way.
    /// </summary>
    public static TheoryData<float, float> CrownsBehind => new()
    {
        // Arm length, and how far behind the vehicle a crown hangs across the line of sight.
        { 15f, 10f },
        // A long arm reaches crowns well away from the vehicle.
        { 70f, 55f },
    };

    /// <summary>Wherever along the arm a crown hangs, the camera ends up with a clear view past it.</summary>
    [Theory]
    [MemberData(nameof(CrownsBehind))]
    public void A_crown_behind_the_vehicle_is_kept_out_of_the_line_of_sight(float arm, float behind)
    {
        using var t = new TestRuntime();
        var bus = Create(t, VehicleKind.Bus);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        cam.Distance = arm;
        t.Step();
        // The line of sight starts SightHeight above the vehicle's position, so the crown and the
        // clearance check both use this point and not the vehicle's origin.
        var sight = bus.Transform.Position + new Vector3(0f, cam.SightHeight, 0f);
        var open = cam.Transform.Position;
        // Centred on the open line of sight, so leaving it where it was would look through leaves.
        var centre = Vector3.Lerp(sight, open, behind / arm);
        const float radius = 2.5f;
        t.Runtime.CreateObject("Crowns").AddComponent<TreeCrowns>(c => c.Spheres = [new CrownSphere(centre, radius)]);
        // The crown appears after the camera has already run, so the camera is switched off and on
        // again with the crown in the world, then given three seconds to settle.
        cam.GameObject.SetActive(false);
        cam.GameObject.SetActive(true);
        t.Seconds(3f);
        var eye = cam.Transform.Position;
        // Without having moved, the camera would still look straight through the crown's centre,
        // so a real shift is required before the clearance is measured.
        Assert.True(Vector3.Distance(eye, open) > 0.5f);
        var line = eye - sight;
        // Projects the crown's centre onto the line from sight point to eye and clamps the result
        // to 0..1, giving the nearest point of the segment and not of the endless line. A crown
        // beyond the eye is thus measured from the eye itself. For an unmoved camera at 15 and 10
        // this gives 0.67 and a distance of 0, which fails.
        var along = Math.Clamp(Vector3.Dot(centre - sight, line) / line.LengthSquared(), 0f, 1f);
        Assert.True(Vector3.Distance(sight + line * along, centre) >= radius, $"camera at {eye} looks through the crown at {centre}");
    }

    [Fact]
    public void C_goes_chase_cab_top_and_the_top_view_looks_steeply_down_and_ahead_with_the_heading_up()
    {
        using var t = new TestRuntime();
        var bus = Create(t, VehicleKind.Bus);
        bus.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        t.Step();
        // Down for one step and up for the next, so that each call counts as a fresh press and
        // moves the view on by one.
        void PressC()
        {
            t.Runtime.Input.SetVirtualKey(Key.C, true);
            t.Step();
            t.Runtime.Input.SetVirtualKey(Key.C, false);
            t.Step();
        }
        Assert.Equal(CameraView.Chase, cam.View);
        PressC();
        Assert.Equal(CameraView.Cab, cam.View);
        PressC();
        Assert.Equal(CameraView.Top, cam.View);
        Assert.InRange(cam.Transform.Position.Y, cam.TopHeight - 0.1f, cam.TopHeight + 0.1f);
        // Tilted forward from straight down, so the road ahead fills the top of the screen.
        Assert.InRange(cam.Transform.Forward.Y, -0.95f, -0.9f);
        Assert.InRange(cam.Transform.Forward.X, 0.3f, 0.4f);
        Assert.InRange(cam.Transform.Up.X, 0.9f, 1f);
        PressC();
        Assert.Equal(CameraView.Chase, cam.View);
        Assert.InRange(cam.Transform.Position.Y, bus.CameraHeight - 0.1f, bus.CameraHeight + 0.1f);
    }
}

/// <summary>
/// Buttons are pressed through the virtual pointer and touches at their screen positions, so layout
/// and hit testing are exercised along with the driving.
/// </summary>
public class VehicleHudTests
{
    private static Vector2 CentreOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect.Center;

    public static TheoryData<Key[], string[]> SamePath => new()
    {
        { [Key.Up], ["AccelerateButton"] },
        { [Key.Up, Key.Right], ["AccelerateButton", "SteerRightButton"] },
        { [Key.Up, Key.Left], ["AccelerateButton", "SteerLeftButton"] },
        { [Key.Down], ["BrakeButton"] },
    };

    /// <summary>Holding display buttons must drive exactly as holding the keys does.</summary>
    [Theory]
    [MemberData(nameof(SamePath))]
    public void Held_display_buttons_drive_exactly_like_the_keys(Key[] keys, string[] buttons)
    {
        // Drives one bus for four seconds in a fresh runtime and returns where it ends. The
        // display exists in both modes, so the source of the input is the only difference between
        // the two runs.
        Vector3 Run(bool useKeys)
        {
            using var t = new TestRuntime();
            var v = Create(t, VehicleKind.Bus);
            var hud = VehicleHud.Create(t.Runtime);
            t.Step();
            var input = t.Runtime.Input;
            if (useKeys) foreach (var k in keys) input.SetVirtualKey(k, true);
            var touches = buttons.Select((b, i) => new Touch(i, CentreOf(t.Runtime.UI.FindUiObject(b)!.GetComponent<HoldButton>()!), TouchPhase.Stationary)).ToList();
            if (!useKeys)
            {
                // The first button by the mouse, the others by fingers, as on a touch screen.
                input.SetVirtualPointer(touches[0].Position, true);
                // Skips the button the mouse already holds. For rows with a single button this
                // leaves an empty list of touches.
                input.SetTouches(touches.Skip(1));
            }
            t.Seconds(4f);
            if (!useKeys) Assert.All(buttons, b => Assert.True(t.Runtime.UI.FindUiObject(b)!.GetComponent<HoldButton>()!.IsHeld));
            // Two buses that never moved would also end in the same place, so the run must show
            // real speed. This holds for the Down row too, where the brake alone has to set a
            // standing bus moving.
            Assert.True(v.SpeedKmh > 3f);
            return v.Transform.Position;
        }

        var byKeys = Run(true);
        var byButtons = Run(false);
        // Compared without tolerance, so this also depends on the simulation giving identical
        // results for identical input.
        Assert.Equal(byKeys, byButtons);
    }

    [Fact]
    public void Display_shows_speed_pauses_and_switches_the_camera_and_releases_when_let_go()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        var hud = VehicleHud.Create(t.Runtime);
        var pauses = 0;
        hud.PauseClicked += () => pauses++;
        t.Step();
        Assert.Equal("0 km/h", hud.SpeedText!.Content);

        var input = t.Runtime.Input;
        input.SetVirtualPointer(CentreOf(hud.Accelerate!), true);
        t.Seconds(3f);
        // The pointer stays over the button and only its pressed state ends, so the throttle must
        // drop on release and not because the pointer left.
        input.SetVirtualPointer(CentreOf(hud.Accelerate!), false);
        t.Step();
        Assert.Equal(VehicleHud.FormatSpeed((int)MathF.Round(v.SpeedKmh)), hud.SpeedText.Content);
        Assert.Matches(@"^\d+ km/h$", hud.SpeedText.Content);
        Assert.False(hud.Accelerate!.IsHeld);
        Assert.Equal(0f, v.AppliedInput.Throttle);

        // Presses and releases at the same spot with a step after each, so the display sees both
        // the press and the release.
        void Click(Component button)
        {
            input.SetVirtualPointer(CentreOf(button), true);
            t.Step();
            input.SetVirtualPointer(CentreOf(button), false);
            t.Step();
        }
        var pauseButton = t.Runtime.UI.FindUiObject(VehicleHud.PauseButtonName)!;
        Click(pauseButton.GetComponent<Button>()!);
        Assert.Equal(1, pauses);
        // The camera button goes round the views as C does.
        Click(hud.CameraButton!);
        Assert.Equal(CameraView.Cab, cam.View);
        Click(hud.CameraButton!);
        Assert.Equal(CameraView.Top, cam.View);
        Click(hud.CameraButton!);
        Assert.Equal(CameraView.Chase, cam.View);

        // Hidden by a screen, the display neither drives nor takes clicks.
        hud.GameObject.SetActive(false);
        input.SetVirtualPointer(CentreOf(hud.Accelerate!), true);
        var speed = v.SpeedKmh;
        t.Seconds(1f);
        // The hidden button is pressed at its old place for a second. A rolling bus may slow down
        // meanwhile, so only a gain in speed counts as driving.
        Assert.True(v.SpeedKmh <= speed);
    }
}

public class VehicleDetailTests
{
    /// <summary>
    /// The last row passes a number one past Logs and expects the empty load with its 8000 mass, so
    /// such a value must neither throw nor leave the truck without a load.
    /// </summary>
    [Theory]
    [InlineData(TruckLoad.Empty, "Load Empty", 8000f)]
    [InlineData(TruckLoad.Crates, "Load Crates", 10500f)]
    [InlineData(TruckLoad.Tank, "Load Tank", 14000f)]
    [InlineData(TruckLoad.Logs, "Load Logs", 13000f)]
    [InlineData(TruckLoad.Logs + 1, "Load Empty", 8000f)]
    public void Load_variant_shows_one_load_and_sets_the_mass(int variant, string shown, float mass)
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Truck);
        VehicleFactory.SetLoadVariant(v.GameObject, variant);
        var load = v.GetComponent<TruckLoad>()!;
        Assert.Equal(shown, load.ShownLoad!.Name);
        // Counts active children by the "Load " name prefix, so a previous load left visible
        // beside the chosen one fails here. Renaming the load objects would break this check.
        Assert.Single(v.GameObject.Transform.Children, c => c.GameObject.Name.StartsWith("Load ") && c.GameObject.ActiveSelf);
        Assert.Equal(mass, v.Mass);
        Assert.Equal(mass, v.Rigidbody!.Mass);
    }

    [Fact]
    public void Lamps_wheels_and_sounds_follow_the_driving()
    {
        var audio = new SilentAudioBackend();
        using var t = new TestRuntime(new RuntimeOptions { AudioBackend = audio });
        var v = Create(t, VehicleKind.Bus);
        var looks = v.GetComponent<VehicleVisuals>()!;
        var sound = v.GetComponentInChildren<VehicleAudio>()!;
        t.Seconds(1f);
        // Four engine sounds are started together, and driving then changes the balance of their
        // volumes: the first is louder than the third at rest, and quieter than the third and
        // fourth together at speed.
        Assert.Equal(4, audio.Played.Count(n => n.StartsWith("engine-")));
        Assert.True(sound.EngineVolume(0) > sound.EngineVolume(2));

        v.SetInput(1f, 0f, 1f);
        t.Seconds(6f);
        // Unlit here means the lamp glows: the material ignores scene lighting while the lamp is
        // on, and goes back to being lit like the body when it is off.
        Assert.False(looks.BrakeLamps.Unlit);
        var front = looks.Wheels.First(w => w.Steers);
        Assert.InRange(MathUtil.DeltaAngle(0, MathUtil.ToEuler(front.Pivot.LocalRotation).Y), v.SteerAngle - 0.5f, v.SteerAngle + 0.5f);
        var spin = looks.WheelSpinDegrees;
        t.Step();
        // Rolling forward turns the wheels forward by speed over radius.
        var expected = v.ForwardSpeed / front.Radius * Dt * MathUtil.Rad2Deg;
        Assert.InRange(MathUtil.DeltaAngle(spin, looks.WheelSpinDegrees), expected * 0.8f, expected * 1.2f);
        Assert.True(sound.EngineVolume(0) < sound.EngineVolume(2) + sound.EngineVolume(3));

        v.SetInput(0f, 1f, 0f);
        t.Step(2);
        Assert.True(looks.BrakeLamps.Unlit);
        Assert.Equal(255, looks.BrakeLamps.Color.R);

        // The brake input set above still applies for these five seconds, slowing the bus before
        // reverse is asked for.
        t.Seconds(5f);
        v.SetInput(-1f, 0f, 0f);
        t.Seconds(2f);
        Assert.True(v.IsReversing);
        Assert.True(looks.ReverseLamps.Unlit);
        Assert.True(sound.BeeperPlaying);
        // Played keeps the names of sounds that were started, so it proves the beeper began;
        // whether it is sounding now is read from BeeperPlaying.
        Assert.Contains("reverse-beeper", audio.Played);

        v.SetInput(1f, 0f, 0f);
        t.Seconds(3f);
        Assert.False(sound.BeeperPlaying);
        Assert.False(looks.ReverseLamps.Unlit);
    }
}
