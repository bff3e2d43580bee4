using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Game.Content;
using TransitDrive.Game.Vehicles;
using TransitDrive.Tests.Support;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.Vehicles;

public class DrivingTests
{
    [Theory]
    [InlineData(VehicleKind.Bus, 60f)]
    [InlineData(VehicleKind.TrailerTruck, 40f)]
    public void Full_throttle_settles_near_the_top_speed(VehicleKind kind, float topKmh)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        v.SetInput(1f, 0f, 0f);
        t.Seconds(12f);
        // After 12 s the band only asks for progress without overshoot, 36 to 60 km/h for the bus;
        // 30 s later the speed must have settled, at 57 to 61 km/h.
        Assert.InRange(v.SpeedKmh, topKmh * 0.6f, topKmh);
        t.Seconds(30f);
        Assert.InRange(v.SpeedKmh, topKmh - 3f, topKmh + 1f);
        Assert.InRange(v.ForwardSpeed * 3.6f, topKmh - 3f, topKmh + 1f);
        Assert.InRange(MathF.Abs(v.Transform.Position.X), 0f, 0.01f);
    }

    [Fact]
    public void Braking_from_top_speed_stops_the_bus_within_a_plausible_distance_and_holds_it()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        v.SetInput(1f, 0f, 0f);
        t.Seconds(30f);
        var from = v.Transform.Position.Z;
        v.SetInput(0f, 1f, 0f);
        t.Step();
        Assert.True(v.IsBraking);
        // The cap of 1000 steps ends the loop for a bus that won't come to rest, so the test fails
        // on an assertion instead of hanging.
        var steps = 0;
        while (v.SpeedKmh > 0.05f && steps++ < 1000) t.Step();
        // From 60 km/h (16.7 m/s) v²/2s gives a mean deceleration of about 9.9 m/s² for a 14 m
        // stop and 4.3 m/s² for 32 m.
        var distance = v.Transform.Position.Z - from;
        // About 0.65 g: a bus's emergency stop from 60 km/h takes some 20 m.
        Assert.InRange(distance, 14f, 32f);
        v.SetInput(0f, 0f, 0f);
        t.Seconds(3f);
        Assert.InRange(v.Transform.Position.Z - from, distance - 0.05f, distance + 0.05f);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    public void Steering_at_speed_turns_the_way_it_is_told(float steer, int yawSign)
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        // The straight run comes first so that the two seconds of lock act on a bus already at
        // speed.
        t.HoldSpeed(v, 30f, 0f, 8f);
        t.HoldSpeed(v, 30f, steer, 2f);
        Assert.Equal(yawSign, Math.Sign(v.SteerAngle));
        Assert.Equal(yawSign, Math.Sign(v.Rigidbody!.AngularVelocity));
        // The signed difference turns a heading of 350 degrees into -10, so left and right differ
        // in sign. The limit of 120 below keeps the turn clear of 180, where that sign would flip.
        var turned = MathUtil.DeltaAngle(0f, v.Yaw());
        Assert.Equal(yawSign, Math.Sign(turned));
        Assert.InRange(MathF.Abs(turned), 10f, 120f);
        // It went round a bend, not off sideways: the speed is still along the heading.
        Assert.InRange(v.ForwardSpeed * 3.6f, 26f, 34f);
    }

    [Theory]
    [InlineData(VehicleKind.Bus, 10f, 14f)]
    [InlineData(VehicleKind.Truck, 6.5f, 10f)]
    public void Full_lock_at_walking_pace_follows_the_turning_circle_of_the_wheelbase(VehicleKind kind, float min, float max)
    {
        using var t = new TestRuntime();
        var v = Create(t, kind);
        // These four seconds bring the vehicle up to pace and onto its circle before sampling;
        // points from the run-in would pull the fitted centre off.
        t.HoldSpeed(v, 6f, 1f, 4f);
        var points = new List<Vector3>();
        // Two laps at 6 km/h take well under a minute even for the bus.
        t.HoldSpeed(v, 6f, 1f, 50f, () => points.Add(v.Transform.TransformPoint(new Vector3(0, 0, v.FrontAxleOffset))));
        var centre = FitCircleCentre(points);
        // Heights are dropped because the fitted centre lies at Y = 0. The spread of the radii
        // then shows whether the path really is a circle, which the average alone would hide.
        var radii = points.Select(p => Vector3.Distance(p with { Y = 0 }, centre)).ToList();
        var radius = radii.Average();
        Assert.InRange(radius, min, max);
        Assert.InRange(radii.Max() - radii.Min(), 0f, 0.5f);
        // A front axle on a true circle of the bicycle model: wheelbase over the sine of the lock.
        var geometric = v.Wheelbase / MathF.Sin(v.MaxSteerAngle * MathUtil.Deg2Rad);
        // As an example, a 6 m wheelbase at 30 degrees of lock gives 6 / 0.5 = 12 m, and the fit
        // may lie between 11.16 and 12.84 m.
        Assert.InRange(radius, geometric * 0.93f, geometric * 1.07f);
    }

    /// <summary>Least-squares circle through points on the ground (the algebraic fit: x² + z² + Dx + Ez + F = 0).</summary>
    private static Vector3 FitCircleCentre(List<Vector3> points)
    {
        // Sums for the normal equations, with r standing for x² + z². They are kept in double
        // because they add up squares and cubes of coordinates.
        double sxx = 0, sxz = 0, szz = 0, sx = 0, sz = 0, sxr = 0, szr = 0, sr = 0;
        foreach (var p in points)
        {
            double x = p.X, z = p.Z, r = x * x + z * z;
            sxx += x * x; sxz += x * z; szz += z * z; sx += x; sz += z;
            sxr += x * r; szr += z * r; sr += r;
        }
        double n = points.Count;
        // Normal equations for D, E, F, solved by Cramer's rule.
        double[,] a = { { sxx, sxz, sx }, { sxz, szz, sz }, { sx, sz, n } };
        double[] b = { -sxr, -szr, -sr };
        static double Det(double[,] m) =>
            m[0, 0] * (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1]) - m[0, 1] * (m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0]) +
            m[0, 2] * (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]);
        double Solve(int col)
        {
            // Cramer's rule swaps one column for b. The copy matters: writing into the shared
            // matrix would spoil both the divisor and the next solve.
            var m = (double[,])a.Clone();
            for (var i = 0; i < 3; i++) m[i, col] = b[i];
            return Det(m) / Det(a);
        }
        // Completing the square puts the centre at (-D/2, -E/2), so F is never solved for. The
        // points (3,0), (1,2), (-1,0) and (1,-2) give D = -2 and E = 0, hence the centre (1, 0).
        // Points on one line make the determinant zero and leave no usable centre.
        return new Vector3((float)(-Solve(0) / 2), 0, (float)(-Solve(1) / 2));
    }

    [Fact]
    public void Back_pedal_brakes_first_then_reverses_and_steering_swings_the_rear_the_way_the_wheel_turns()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        t.HoldSpeed(v, 20f, 0f, 5f);
        v.SetInput(-1f, 0f, 0f);
        // Five steps are short enough to catch the bus still rolling forward, where the back pedal
        // has to count as a brake and not yet as reverse.
        t.Step(5);
        Assert.True(v.IsBraking);
        Assert.False(v.IsReversing);
        Assert.True(v.ForwardSpeed > 0f);
        t.Seconds(10f);
        Assert.True(v.IsReversing);
        Assert.InRange(v.ForwardSpeed * 3.6f, -v.MaxReverseSpeedKmh - 1f, -v.MaxReverseSpeedKmh + 2f);

        // From a standstill facing +Z, reversing with the wheel to the right puts the rear to the right (+X).
        v.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        // Moving the transform alone would leave the reversing speed of the phase before; clearing
        // it makes this a start from rest.
        v.Rigidbody!.Velocity = Vector3.Zero;
        t.HoldSpeed(v, -8f, 1f, 3f);
        var rear = v.Transform.TransformPoint(new Vector3(0, 0, -VehicleFactory.BusLength / 2f));
        Assert.True(v.ForwardSpeed < 0f);
        Assert.True(rear.X > 1f, $"rear at {rear}");
        // With the rear going right the nose swings left, so the yaw falls below zero although the
        // wheel is turned right.
        Assert.True(MathUtil.DeltaAngle(0f, v.Yaw()) < -5f, $"yaw {v.Yaw()}");

        // Forward pedal while rolling back brakes before driving on.
        v.SetInput(1f, 0f, 0f);
        t.Step(3);
        Assert.True(v.IsBraking);
        t.Seconds(4f);
        Assert.False(v.IsReversing);
        Assert.True(v.ForwardSpeed > 1f);
    }

    /// <summary>
    /// Holding Down to brake hard for a stop leaves the bus standing, in D; reverse needs Down held
    /// on a moment at the standstill, or let go and pressed again. The gear by the speed says which.
    /// </summary>
    [Fact]
    public void Down_held_through_a_hard_stop_keeps_the_bus_standing_and_reverses_only_when_held_on_or_pressed_again()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var hud = VehicleHud.Create(t.Runtime);
        var keys = t.Runtime.Input;
        keys.SetVirtualKey(Key.Up, true);
        t.Seconds(8f);
        Assert.True(v.SpeedKmh > 25f);
        keys.SetVirtualKey(Key.Up, false);
        keys.SetVirtualKey(Key.Down, true);
        for (var step = 0; step < 500 && v.ForwardSpeed > 0.05f; step++) t.Step();
        Assert.True(v.ForwardSpeed <= 0.05f, "the bus did not stop");

        t.Seconds(0.3f);
        Assert.InRange(v.ForwardSpeed, -0.05f, 0.05f);
        Assert.Equal(VehicleHud.DriveGear, hud.GearText!.Content);
        t.Seconds(1.5f);
        Assert.True(v.ForwardSpeed < -1f, $"held on at the standstill, the bus should back away, at {v.ForwardSpeed} m/s");
        Assert.Equal(VehicleHud.ReverseGear, hud.GearText.Content);

        // Up stops the backing and drives on in D.
        keys.SetVirtualKey(Key.Down, false);
        keys.SetVirtualKey(Key.Up, true);
        t.Seconds(4f);
        Assert.True(v.ForwardSpeed > 1f);
        Assert.Equal(VehicleHud.DriveGear, hud.GearText.Content);

        // Stopped with the hand brake and Down let go, a press of Down backs away at once.
        keys.SetVirtualKey(Key.Up, false);
        keys.SetVirtualKey(Key.Space, true);
        t.Seconds(4f);
        keys.SetVirtualKey(Key.Space, false);
        t.Step(2);
        Assert.InRange(v.ForwardSpeed, -0.05f, 0.05f);
        keys.SetVirtualKey(Key.Down, true);
        t.Seconds(0.3f);
        Assert.True(v.ForwardSpeed < -0.15f, $"Down at a standstill should reverse at once, at {v.ForwardSpeed} m/s");
        Assert.Equal(VehicleHud.ReverseGear, hud.GearText.Content);
    }

    [Fact]
    public void Keys_drive_unless_input_is_disabled_or_overridden()
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var input = t.Runtime.Input;
        input.SetVirtualKey(Key.W, true);
        // W is already held here, so a standstill shows that the disabled input ignores the key,
        // not that no key was pressed.
        v.InputEnabled = false;
        t.Seconds(2f);
        Assert.Equal(0f, v.SpeedKmh, 2);
        Assert.True(v.Frozen);

        v.InputEnabled = true;
        t.Seconds(2f);
        Assert.True(v.ForwardSpeed > 2f);

        // The autopilot's reverse wins over the held key while it overrides.
        v.SetInput(-1f, 0f, 0f);
        t.Seconds(8f);
        Assert.True(v.Override);
        Assert.True(v.ForwardSpeed < -1f);

        // Ending the override hands control back to the keys. W is let go as well, so that Space
        // alone decides the input that is checked.
        v.ReleaseOverride();
        input.SetVirtualKey(Key.W, false);
        input.SetVirtualKey(Key.Space, true);
        t.Seconds(3f);
        Assert.Equal(0f, v.SpeedKmh, 1);
        Assert.Equal(1f, v.AppliedInput.Brake);
    }

    [Theory]
    [InlineData(Key.H)]
    [InlineData(null)]
    public void Horn_is_raised_once_per_press_of_the_key_or_the_display_button(Key? key)
    {
        using var t = new TestRuntime();
        var v = Create(t, VehicleKind.Bus);
        var hud = VehicleHud.Create(t.Runtime);
        var horns = 0;
        v.HornPressed += () => horns++;
        t.Step();
        var button = hud.HornButton!.GetComponent<TransitDrive.Engine.UI.RectTransform>()!.ScreenRect.Center;
        for (var press = 0; press < 2; press++)
        {
            // A null key stands for the on-screen button, pressed by a pointer at its centre. The
            // press is held for ten steps, so a horn raised per step would count far more than
            // two.
            if (key is { } k) t.Runtime.Input.SetVirtualKey(k, true);
            else t.Runtime.Input.SetVirtualPointer(button, true);
            t.Step(10);
            if (key is { } k2) t.Runtime.Input.SetVirtualKey(k2, false);
            else t.Runtime.Input.SetVirtualPointer(button, false);
            t.Step(5);
        }
        Assert.Equal(2, horns);
    }
}
