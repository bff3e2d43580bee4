/*
 * Drives the cab view in a headless TestRuntime and checks the seat camera, the dashboard, the
 * mirrors and the look keys against the vehicle they belong to. A test first creates a vehicle,
 * then calls CabOf to add the follow camera and the cockpit and step one frame, and after that
 * changes speed, keys or time and steps again before reading the result. Positions and directions
 * are mostly judged in the vehicle's own space through Local, so the limits hold whatever way it
 * has turned. Blocks is the one piece of geometry here: a line against box test for what stands in
 * the driver's sight.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Tests.Support;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.Vehicles;

public class CabViewTests
{
    private static readonly Color Sky = new(135, 190, 235);

    /// <summary>
    /// Call it once the vehicle exists. The step at the end gives camera and cockpit a frame to
    /// take up the cab view before anything is read from them.
    /// </summary>
    private static (FollowCamera Cam, CabCockpit Cockpit) CabOf(TestRuntime t)
    {
        var cam = VehicleFactory.CreateFollowCamera(t.Runtime);
        var cockpit = CabCockpit.Create(t.Runtime, null, Sky);
        cam.View = CameraView.Cab;
        t.Step();
        return (cam, cockpit);
    }

    /// <summary>
    /// In the vehicle's space +x is its right, +y up and +z ahead, so a negative x is the driver's
    /// side.
    /// </summary>
    private static Vector3 Local(VehicleController v, Vector3 world) => v.Transform.InverseTransformPoint(world);

    [Theory]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void The_cab_view_sits_at_the_drivers_seat_inside_the_vehicle_and_moves_with_it(VehicleKind kind)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        var (cam, cockpit) = CabOf(t);
        var box = v.GetComponent<BoxCollider>()!.Size;
        void InTheSeat(string when)
        {
            var seat = Local(v, cam.Transform.Position);
            // Inside the body, on the driver's (left) side, at the front, high enough to see over the dash.
            Assert.True(MathF.Abs(seat.X) < box.X / 2f && MathF.Abs(seat.Z) < box.Z / 2f, $"{kind} {when}: the camera at {seat} is outside the body {box}");
            // The seat must lie over 0.3 left of the middle, within 1.5 of the front face and
            // between 2 and 3 above the vehicle's origin.
            Assert.True(seat.X < -0.3f && seat.Z > box.Z / 2f - 1.5f && seat.Y > 2f && seat.Y < 3f, $"{kind} {when}: the camera at {seat} is not the driver's seat");
            // Dropping the height leaves only the heading, so a camera tilted down at the road
            // still passes. A dot product of 0.99 allows about 8 degrees between the two headings.
            var look = Vector3.Normalize(cam.Transform.Forward with { Y = 0f });
            var ahead = Vector3.Normalize(v.Transform.Forward with { Y = 0f });
            Assert.True(Vector3.Dot(look, ahead) > 0.99f, $"{kind} {when}: looking {look} while the vehicle points {ahead}");
        }
        InTheSeat("standing");
        Assert.True(cockpit.Showing);

        var start = v.Transform.Position;
        t.HoldSpeed(v, 25f, 0.6f, 8f);
        // Together with the yaw check below, this makes sure the second look at the seat happens
        // after a real move and turn; a vehicle that stood still would prove nothing.
        Assert.True(Vector3.Distance(start, v.Transform.Position) > 15f, $"moved {Vector3.Distance(start, v.Transform.Position)} at {v.SpeedKmh}");
        Assert.True(MathF.Abs(v.Yaw()) > 20f);
        InTheSeat("after driving round a bend");
    }

    [Theory]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.Truck)]
    public void Nothing_of_the_vehicle_stands_in_front_of_the_drivers_eyes(VehicleKind kind)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        var (cam, _) = CabOf(t);
        var eye = cam.Transform.Position;
        // Straight ahead through the windscreen and out of the side windows either way.
        foreach (var angle in new[] { -60f, -30f, 0f, 30f, 60f })
        {
            var (sin, cos) = MathF.SinCos(angle * MathUtil.Deg2Rad);
            // Sine goes to x and cosine to z, so 0° is ahead and 30° gives (0.5, -0.08, 0.87), to
            // the right. The horizontal part has length 1 at any angle, so the line drops by the
            // same 4.6° or so each time.
            var dir = Vector3.Normalize(Vector3.Transform(new Vector3(sin, -0.08f, cos), v.Transform.Rotation));
            foreach (var r in v.GameObject.GetComponentsInChildren<MeshRenderer>())
            {
                // Parts switched off for the cab view cannot hide anything, and Blocks only knows
                // the shape of a box.
                if (!r.IsActiveAndEnabled || r.Primitive != PrimitiveType.Box) continue;
                Assert.False(Blocks(r.Transform, eye, dir, 4f), $"{kind}: {r.GameObject.Name} is in the way {angle}° from ahead");
            }
        }
        // Back in the chase view, the bodywork shows again from outside.
        cam.View = CameraView.Chase;
        // The change of view needs a frame to take effect before the windscreen is looked for.
        t.Step();
        Assert.Contains(v.GameObject.GetComponentsInChildren<MeshRenderer>(), r => r.GameObject.Name == "Windscreen" && r.IsActiveAndEnabled);
    }

    // Whether the line from the eye meets the outside of a box part within reach (a box round the eye is seen from inside: its faces are culled).
    private static bool Blocks(Transform part, Vector3 eye, Vector3 dir, float reach)
    {
        // In the part's own space the box is a cube from -0.5 to 0.5 on each axis, so its turn and
        // size need no separate handling.
        Matrix4x4.Invert(part.LocalToWorldMatrix, out var inv);
        var o = Vector3.Transform(eye, inv);
        if (MathF.Abs(o.X) < 0.5f && MathF.Abs(o.Y) < 0.5f && MathF.Abs(o.Z) < 0.5f) return false;
        // The direction is scaled by the reach before it is transformed, so 0 is the eye and 1 the
        // end of the reach. TransformNormal leaves out the translation, which a direction must not
        // have.
        var d = Vector3.TransformNormal(dir * reach, inv);
        // The stretch of the line that lies between the faces of all axes handled so far; it
        // starts as the whole line and can only shrink.
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 3; i++)
        {
            var (oi, di) = (o[i], d[i]);
            // A line parallel to these two faces never crosses them, and dividing would be
            // meaningless. It misses the box if it runs outside them; otherwise this axis sets no
            // limit.
            if (MathF.Abs(di) < 1e-6f)
            {
                if (MathF.Abs(oi) > 0.5f) return false;
                continue;
            }
            // From oi = -2 with di = 4, a is 0.375 and b is 0.625: the line is between the faces
            // from 37.5% to 62.5% of its length. With a negative di the two swap, hence the Min
            // and Max below.
            var a = (-0.5f - oi) / di;
            var b = (0.5f - oi) / di;
            lo = MathF.Max(lo, MathF.Min(a, b));
            hi = MathF.Min(hi, MathF.Max(a, b));
        }
        // A box behind the eye fails here: oi = 2 and di = 4 give hi = -0.375, below lo = 0.
        return lo <= hi;
    }

    [Fact]
    public void The_wheel_turns_with_the_steering_and_the_needle_shows_the_speed()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var (_, cockpit) = CabOf(t);
        var dash = cockpit.Dashboard!;
        // Standing still, the needle rests at the far left end of its sweep, not at its middle;
        // the last argument is a tolerance of one degree.
        Assert.Equal(-CabSprites.DialSweep, dash.NeedleAngle, 1f);
        Assert.Equal(0f, dash.WheelAngle, 1f);
        foreach (var steer in new[] { 1f, -1f, 0.4f })
        {
            t.HoldSpeed(v, 30f, steer, 2f);
            t.Step();
            Assert.Equal(MathF.Sign(steer), MathF.Sign(dash.WheelAngle));
            // The wheel turns further than the road wheels, in step with them.
            Assert.Equal(v.SteerAngle * dash.SteeringRatio, dash.WheelAngle, 1f);
            Assert.True(MathF.Abs(dash.WheelAngle) > 3f * MathF.Abs(v.SteerAngle));
        }
        Assert.InRange(v.SpeedKmh, 25f, 35f);
        // At 30 km/h of 80 the needle is three eighths of the way round its sweep.
        var share = (dash.NeedleAngle + CabSprites.DialSweep) / (2f * CabSprites.DialSweep);
        // The needle runs from -DialSweep at rest to +DialSweep at DialTopKmh. At 30 of 80 it
        // stands a quarter sweep left of the middle, and (1 - 0.25) / 2 = 0.375.
        Assert.Equal(v.SpeedKmh / CabSprites.DialTopKmh, share, 0.02f);
    }

    [Fact]
    public void The_clock_shows_the_time_left_in_minutes_and_seconds()
    {
        using var t = new TestRuntime();
        Create(t, VehicleKind.Bus);
        var (_, cockpit) = CabOf(t);
        var left = 83.6f;
        // The function reads the variable itself, so a later assignment to left reaches the clock
        // on the next step.
        cockpit.TimeLeft = () => left;
        t.Step();
        // 83.6 seconds is one minute and 23.6 seconds; the fraction is cut off, as rounding would
        // give 1:24.
        Assert.Equal("1:23", cockpit.Dashboard!.ClockText);
        left = 9.2f;
        t.Step();
        Assert.Equal("0:09", cockpit.Dashboard.ClockText);
        left = -3f;
        t.Step();
        // Time that has run out stays at zero and shows no minus sign.
        Assert.Equal("0:00", cockpit.Dashboard.ClockText);
    }

    [Fact]
    public void The_indicator_lamps_are_dark_until_lit()
    {
        using var t = new TestRuntime();
        Create(t, VehicleKind.Bus);
        var (_, cockpit) = CabOf(t);
        var dash = cockpit.Dashboard!;
        Image Lamp(string name) => t.Runtime.UI.FindUiObject(name)!.GetComponent<Image>()!;
        var dark = Lamp("Left indicator lamp").Color;
        Assert.Equal(dark, Lamp("Right indicator lamp").Color);
        dash.SetIndicators(true, false);
        // No step lies between the call and this check, so SetIndicators has to colour the lamp at
        // once.
        Assert.True(Lamp("Left indicator lamp").Color.G > dark.G + 100);
        Assert.Equal(dark, Lamp("Right indicator lamp").Color);
        dash.SetIndicators(false, false);
        Assert.Equal(dark, Lamp("Left indicator lamp").Color);
    }

    [Fact]
    public void The_dashboards_lamp_blinks_with_the_vehicles_indicator()
    {
        using var t = new TestRuntime();
        Create(t, VehicleKind.Bus);
        var (_, cockpit) = CabOf(t);
        var dash = cockpit.Dashboard!;
        var indicators = t.Runtime.FindObjectOfType<VehicleIndicators>()!;
        t.Runtime.Input.SetVirtualKey(Key.Q, true);
        t.Step();
        // The key is down for a single frame; the indicator must go on blinking after it is
        // released.
        t.Runtime.Input.SetVirtualKey(Key.Q, false);
        var lit = 0;
        for (var i = 0; i < 120; i++)
        {
            t.Step();
            Assert.Equal(indicators.LampOn, dash.LeftLit);
            Assert.False(dash.RightLit);
            if (dash.LeftLit) lit++;
        }
        // A lamp stuck on would count 120 and one that never lit 0, so the range proves that it
        // was seen both lit and dark.
        Assert.InRange(lit, 20, 100);
    }

    [Theory]
    [InlineData(VehicleKind.Bus, 3)]
    [InlineData(VehicleKind.TrailerTruck, 2)]
    public void The_mirrors_look_back_from_their_places_small_and_every_few_frames_in_turn(VehicleKind kind, int mirrors)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        var (_, cockpit) = CabOf(t);
        // Turning the vehicle first means that mirrors fixed to the world's axes instead of the
        // vehicle would fail the checks below.
        t.HoldSpeed(v, 20f, 0.5f, 2f);
        var shown = cockpit.Mirrors.Where(m => m.Holder.ActiveInHierarchy).ToList();
        Assert.Equal(mirrors, shown.Count);
        var f = v.Transform.Forward;
        foreach (var m in shown)
        {
            Assert.True(m.Camera.IsActiveAndEnabled && m.Camera.Offscreen);
            var at = Local(v, m.Camera.Transform.Position);
            var look = m.Camera.Transform.Forward;
            // At -0.97 a mirror may look up to about 14 degrees away from straight back, which
            // leaves room for the outward turn of the side mirrors.
            Assert.True(Vector3.Dot(look, f) < -0.97f, $"{kind} {m.Name} mirror looks {look} with the vehicle heading {f}");
            // The side mirrors stand out beside the cab, at its front, and look out a little on their side.
            if (m.Name != "INSIDE")
            {
                // Multiplying by the side makes outward positive for both mirrors, so one limit
                // serves left and right.
                var side = m.Name == "LEFT" ? -1f : 1f;
                Assert.True(at.X * side > 1.2f && at.Z > 2.5f, $"{kind} {m.Name} mirror at {at}");
                Assert.True(Vector3.Dot(look, v.Transform.Right) * side > 0.05f, $"{kind} {m.Name} mirror looks {look}, not out on its side");
            }
            // A camera looking back sees the vehicle's left on its right; a real mirror does not,
            // so the picture has to be flipped.
            Assert.True(m.View.FlipHorizontal);
            Assert.True(m.View.RenderSize.X is > 0 and <= 240 && m.View.RenderSize.Y is > 0 and <= 120);
        }
        // Over 30 frames each renders 10 times, no two on the same frame.
        var counts = new int[shown.Count];
        for (var frame = 100; frame < 130; frame++)
        {
            var due = 0;
            for (var i = 0; i < shown.Count; i++)
                if (shown[i].View.DueAt(frame, hasPicture: true))
                {
                    counts[i]++;
                    due++;
                }
            Assert.True(due <= 1, $"{due} mirrors render on frame {frame}");
        }
        // Ten of 30 frames is one in three: three mirrors fill each frame with one picture, and
        // two leave every third frame free.
        Assert.All(counts, c => Assert.Equal(10, c));
        // A mirror that has no picture yet does not wait for its turn.
        Assert.All(shown, m => Assert.True(m.View.DueAt(7, hasPicture: false)));
    }

    [Fact]
    public void Looking_left_or_right_turns_the_view_while_held_and_it_comes_back()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var (cam, _) = CabOf(t);
        float Turned()
        {
            // Adding the position before Local takes it off again leaves the camera's direction in
            // the vehicle's space, so Turned is 0 when looking ahead and positive to the right.
            var f = Local(v, v.Transform.Position + cam.Transform.Forward);
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
        foreach (var (key, side) in new[] { (Key.Comma, -1f), (Key.Period, 1f) })
        {
            t.Runtime.Input.SetVirtualKey(key, true);
            t.Seconds(1f);
            Assert.True(Turned() * side > 55f, $"{key}: turned {Turned():0}°");
            // Taken while the view is still turned, so the check after the release shows that
            // looking aside turns the camera without moving it.
            var seat = cam.Transform.Position;
            t.Runtime.Input.SetVirtualKey(key, false);
            t.Seconds(1f);
            Assert.InRange(Turned(), -2f, 2f);
            Assert.True(Vector3.Distance(seat, cam.Transform.Position) < 0.01f);
        }
        // The right stick turns it as far as it is pushed.
        t.Runtime.Input.SetDeviceGamepadAxis(GamepadAxis.RightX, 0.5f);
        t.Seconds(1f);
        // Half a push must land well short of the 55 degrees and more that a held key reaches,
        // which an on or off reading of the stick would not do.
        Assert.InRange(Turned(), 25f, 45f);
        t.Runtime.Input.SetDeviceGamepadAxis(GamepadAxis.RightX, 0f);
        t.Seconds(1f);
        Assert.InRange(Turned(), -2f, 2f);
    }
}
