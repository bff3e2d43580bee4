/*
 * Checks how keys, the gamepad stick and rebound controls turn into steering and throttle on a
 * simulated bus. Each case builds its own runtime, commits edited bindings before it creates the
 * bus where it needs them, feeds input through the runtime's virtual devices, steps the simulation
 * and reads the bus's state. The timing cases go through TimeToFullLock, which asks FullLock what
 * angle counts as full at the current speed. A bus brought to speed has its override released
 * before the keys are expected to steer it.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Game.Content;
using TransitDrive.Game.Controls;
using TransitDrive.Game.Vehicles;
using TransitDrive.Tests.Support;
using static TransitDrive.Game.Tests.Vehicles.VehicleTestKit;

namespace TransitDrive.Game.Tests.Controls;

public class KeyboardSteeringTests
{
    /// <summary>
    /// Seconds from pressing Right until the front wheels stand within 5 % of full lock, the lock
    /// the bus's steering allows at the speed it rolls at (less as it goes faster); the bus is
    /// brought to <paramref name="kmh"/> first and left to roll.
    /// </summary>
    private static float TimeToFullLock(float kmh, int sensitivity = ControlBindings.DefaultSensitivity, bool programmatic = false)
    {
        using var t = new TestRuntime();
        var edit = ControlBindings.For(t.Runtime).Clone();
        edit.SensitivityPercent = sensitivity;
        edit.CommitTo(t.Runtime);
        var bus = Create(t, VehicleKind.Bus);
        if (kmh > 0) t.HoldSpeed(bus, kmh, 0f, 12f);
        if (!programmatic) bus.ReleaseOverride();
        for (var i = 1; i <= (int)(3f / Dt); i++)
        {
            if (programmatic) bus.SetInput(0f, 0f, 1f);
            else t.Runtime.Input.SetVirtualKey(Key.Right, true);
            t.Step(1, Dt);
            // The lock is worked out anew after each step, because a rolling bus can change speed
            // and the allowed angle with it.
            if (bus.SteerAngle >= 0.95f * FullLock(bus)) return i * Dt;
        }
        Assert.Fail($"no full lock in 3 s: {bus.SteerAngle:0.0} of {FullLock(bus):0.0} degrees at {bus.SpeedKmh:0} km/h");
        return 0f;
    }

    /// <summary>The wheels' lock at the vehicle's speed: what keeps a full turn within its share of the tyres' grip.</summary>
    private static float FullLock(VehicleController v)
    {
        var speed = MathF.Abs(v.ForwardSpeed);
        var lockDeg = v.MaxSteerAngle;
        // A turn of radius R needs a sideways acceleration of v²/R; the tyres' share gives Grip *
        // CorneringShare * 9.81, and the angle for that radius is atan(wheelbase / R). With a
        // wheelbase of 6 m and 0.5 for grip times share, 50 km/h (13.9 m/s) allows about 8.7
        // degrees and 25 km/h about 31, unless MaxSteerAngle is lower. At 0.5 m/s or less the
        // formula is skipped, which also avoids dividing by zero.
        if (speed > 0.5f) lockDeg = MathF.Min(lockDeg, MathF.Atan(v.Wheelbase * v.Grip * v.CorneringShare * 9.81f / (speed * speed)) * MathUtil.Rad2Deg);
        return lockDeg;
    }

    [Fact]
    public void A_held_key_swings_full_lock_quickly_at_a_standstill_but_takes_over_a_second_at_50_kmh()
    {
        var standing = TimeToFullLock(0f);
        var at50 = TimeToFullLock(50f);
        Assert.True(standing < 0.6f, $"standing: {standing:0.00} s");
        // The lock at 50 km/h is no wider than at a standstill, so the longer time shows a slower
        // turn and not a longer way.
        Assert.True(at50 > 1.0f, $"at 50 km/h: {at50:0.00} s");
        // The autopilot's own inputs are not paced: its plans were made for the wheel as it was.
        var programmatic = TimeToFullLock(50f, programmatic: true);
        Assert.True(programmatic < 0.3f, $"programmatic at 50 km/h: {programmatic:0.00} s");
    }

    [Fact]
    public void A_wheel_let_go_of_comes_back_to_the_middle_quicker_than_it_went_out()
    {
        using var t = new TestRuntime();
        var bus = Create(t, VehicleKind.Bus);
        t.HoldSpeed(bus, 50f, 0f, 12f);
        bus.ReleaseOverride();
        var input = t.Runtime.Input;
        int StepsUntil(Func<bool> done)
        {
            var n = 0;
            for (; n < 200 && !done(); n++) t.Step(1, Dt);
            return n;
        }
        input.SetVirtualKey(Key.Right, true);
        // Measured on the applied input, which tops out at 1 here, and not on the wheel angle,
        // whose lock shifts with speed.
        var outward = StepsUntil(() => bus.AppliedInput.Steer >= 1f);
        input.SetVirtualKey(Key.Right, false);
        var back = StepsUntil(() => bus.AppliedInput.Steer <= 0f);
        // Coming back may take at most 1/1.8 of the way out: 90 steps out allow no more than 50
        // back. A count of 0 would mean the input was already at the middle.
        Assert.True(back * 1.8f <= outward && back > 0, $"out: {outward} steps, back: {back} steps");
    }

    [Fact]
    public void The_sensitivity_setting_paces_the_keys()
    {
        var slow = TimeToFullLock(50f, sensitivity: 50);
        var usual = TimeToFullLock(50f);
        var quick = TimeToFullLock(50f, sensitivity: 200);
        // If the time went inversely with the setting, 50 % would take twice the usual and 200 %
        // half of it; 1.6 and 0.7 leave room around that. With 1.2 s as usual, slow must pass 1.92
        // s and quick stay under 0.84 s.
        Assert.True(slow > usual * 1.6f && quick < usual * 0.7f, $"50 %: {slow:0.00} s, 100 %: {usual:0.00} s, 200 %: {quick:0.00} s");
    }

    [Fact]
    public void The_half_throttle_key_halves_the_pedal_and_the_pull()
    {
        float SpeedAfter(bool half, out float pedal)
        {
            using var t = new TestRuntime();
            var bus = Create(t, VehicleKind.Bus);
            t.Runtime.Input.SetVirtualKey(Key.Up, true);
            t.Runtime.Input.SetVirtualKey(Key.LeftShift, half);
            t.Seconds(3f);
            pedal = bus.AppliedInput.Throttle;
            return bus.ForwardSpeed;
        }
        var full = SpeedAfter(false, out var fullPedal);
        var half = SpeedAfter(true, out var halfPedal);
        Assert.Equal(1f, fullPedal);
        Assert.Equal(VehicleInput.HalfThrottle, halfPedal);
        // The lower bound keeps a bus that barely moved from passing as half pull.
        Assert.True(half < full * 0.7f && half > 0.5f, $"3 s at full: {full:0.0} m/s, with Shift: {half:0.0} m/s");
    }

    [Theory]
    [InlineData(10, 0.3f, true)]
    [InlineData(40, 0.3f, false)]
    [InlineData(40, 0.5f, true)]
    public void The_stick_steers_only_past_the_dead_zone_set(int deadZone, float stick, bool steers)
    {
        using var t = new TestRuntime();
        var edit = ControlBindings.For(t.Runtime).Clone();
        edit.DeadZonePercent = deadZone;
        edit.CommitTo(t.Runtime);
        var bus = Create(t, VehicleKind.Bus);
        t.Runtime.Input.GamepadConnected = true;
        t.Runtime.Input.SetDeviceGamepadAxis(GamepadAxis.LeftX, stick);
        t.Seconds(1f);
        // One degree only tells steering from not steering: 0.3 is past a zone of 10 % but inside
        // one of 40 %, which 0.5 clears.
        Assert.Equal(steers, bus.SteerAngle > 1f);
    }

    [Fact]
    public void A_rebound_steering_button_steers_and_the_old_key_does_not()
    {
        using var t = new TestRuntime();
        var edit = ControlBindings.For(t.Runtime).Clone();
        edit.Set(ControlActions.SteerRight, 0, InputBinding.Of(Key.L));
        // Right and D must both go dead, so the second slot is emptied as well as the first
        // overwritten.
        edit.Set(ControlActions.SteerRight, 1, InputBinding.None);
        edit.Set(ControlActions.SteerRight, 3, InputBinding.Of(GamepadButton.RightBumper));
        edit.CommitTo(t.Runtime);
        var bus = Create(t, VehicleKind.Bus);
        var input = t.Runtime.Input;
        input.SetVirtualKey(Key.Right, true);
        input.SetVirtualKey(Key.D, true);
        t.Seconds(1f);
        Assert.Equal(0f, bus.SteerAngle, 1);
        input.SetVirtualKey(Key.Right, false);
        input.SetVirtualKey(Key.D, false);
        input.SetVirtualKey(Key.L, true);
        t.Seconds(1f);
        Assert.True(bus.SteerAngle > 20f, $"L: {bus.SteerAngle:0.0} degrees");
        input.SetVirtualKey(Key.L, false);
        // Gives the wheels a second to come back, so that the angle below comes from the bumper
        // and not from L.
        t.Seconds(1f);
        t.Runtime.Input.SetDeviceGamepadButton(GamepadButton.RightBumper, true);
        t.Seconds(1f);
        Assert.True(bus.SteerAngle > 20f, $"right bumper: {bus.SteerAngle:0.0} degrees");
    }
}
