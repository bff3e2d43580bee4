/*
 * Checks a vehicle's indicators from key press to lamps, tick and display arrow, without a window
 * or sound device. Each test builds a vehicle in a fresh runtime, steps the clock by hand and
 * compares the state reported by VehicleIndicators with what shows on the models, in the display
 * or in the audio backend's record. Key tests go through Press, which needs the vehicle to accept
 * player input, while others call Indicate directly to fix the moment of switching on. Lamp checks
 * find the lamps by object name through Lit and Descendants, so renaming those objects in a model
 * breaks them.
 */
using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Game.Controls;
using TransitDrive.Game.Vehicles;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>
/// The indicators and hazards as a driver uses them: the keys switch them, the amber lamps on the
/// vehicle blink on the runtime's clock with a tick, the display's arrow blinks with them, and an
/// indicator goes off by itself after the turn.
/// </summary>
public sealed class IndicatorTests : IDisposable
{
    /// <summary>
    /// Records the names of the sounds played, so a tick can be counted. It is a field initialiser,
    /// which runs before the constructor body, so it exists when the runtime options take it.
    /// </summary>
    private readonly SilentAudioBackend _audio = new();
    private readonly TestRuntime _t;

    public IndicatorTests() => _t = new TestRuntime(new RuntimeOptions { AudioBackend = _audio });

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// One step with the key down and one with it up, so a second Press of the same key counts as a
    /// new press. Each call also moves the clock on by two steps, which the blink timings below
    /// have to allow for.
    /// </summary>
    private void Press(Key key)
    {
        _t.Runtime.Input.SetVirtualKey(key, true);
        _t.Step(1, VehicleTestKit.Dt);
        _t.Runtime.Input.SetVirtualKey(key, false);
        _t.Step(1, VehicleTestKit.Dt);
    }

    /// <summary>The lamps on the model named <paramref name="name"/>, by whether they are lit.</summary>
    private static bool[] Lit(GameObject root, string name) =>
        [.. Descendants(root.Transform).Where(t => t.GameObject.Name == name)
            .Select(t => t.GameObject.GetComponent<MeshRenderer>()!.Material.Unlit)];

    /// <summary>
    /// Walks depth first and leaves out the starting transform itself. A name that matches nothing
    /// gives Lit an empty array, and Assert.All passes on that, so the lamp counts asserted in the
    /// tests are what prove the names still match.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        for (var c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c);
            yield return child;
            foreach (var d in Descendants(child)) yield return d;
        }
    }

    [Fact]
    public void An_indicator_blinks_its_sides_lamps_at_one_and_a_half_hertz_on_the_runtimes_clock_with_a_tick()
    {
        var bus = VehicleTestKit.Create(_t, VehicleKind.Bus);
        var ind = bus.GetComponent<VehicleIndicators>()!;
        _t.Step(2, VehicleTestKit.Dt);
        Assert.All(Lit(bus.GameObject, "Indicator L").Concat(Lit(bus.GameObject, "Indicator R")), Assert.False);

        Press(Key.Q);
        Assert.True(ind.Left);
        Assert.False(ind.Right);
        // Sampled every step for four seconds of the runtime's clock: on for a third of a second, off for as long.
        var changes = 0;
        // Starts from the present state, not from dark: Press has already run two steps of the
        // blink, so the lamps are lit by now and that first lighting is not counted as a change.
        var was = ind.LampOn;
        var litSteps = 0;
        const int steps = 200;
        for (var i = 0; i < steps; i++)
        {
            _t.Step(1, VehicleTestKit.Dt);
            var on = ind.LampOn;
            if (on != was) changes++;
            was = on;
            if (on) litSteps++;
            // Compared in the same step, so the lamp materials must be updated together with
            // LampOn, not a step later.
            Assert.All(Lit(bus.GameObject, "Indicator L"), l => Assert.Equal(on, l));
            Assert.All(Lit(bus.GameObject, "Indicator R"), Assert.False);
        }
        // 4 s at 1.5 Hz: six blinks, twelve changes (one either way for the sampling's edges).
        Assert.InRange(changes, 11, 13);
        // Half of 200 steps is 100, give or take 8 for where the samples fall on the edges of the
        // blink.
        Assert.InRange(litSteps, steps / 2 - 8, steps / 2 + 8);
        // One tick per blink, not one per change, which would give about twelve. The seventh is
        // allowed because the record also covers the two steps of Press before the sampling.
        Assert.InRange(_audio.Played.Count(n => n == "indicator-tick"), 5, 7);
        // Front and back corners, and high on the back.
        Assert.Equal(3, Lit(bus.GameObject, "Indicator L").Length);

        // The same key again switches it off; the other side takes over from it.
        Press(Key.E);
        Assert.True(ind.Right);
        Assert.False(ind.Left);
        Press(Key.E);
        Assert.False(ind.Right);
        _t.Step(2, VehicleTestKit.Dt);
        Assert.All(Lit(bus.GameObject, "Indicator R"), Assert.False);
    }

    [Fact]
    public void The_blink_follows_the_runtimes_clock_not_the_steps()
    {
        // Lit for the first third of a second of each two thirds, from the moment it is switched on.
        Assert.True(VehicleIndicators.Phase(0.0));
        // The edges lie at 0.333 s and 0.667 s, so these samples sit just either side of them.
        Assert.True(VehicleIndicators.Phase(0.3));
        Assert.False(VehicleIndicators.Phase(0.34));
        Assert.False(VehicleIndicators.Phase(0.6));
        Assert.True(VehicleIndicators.Phase(0.67));
        var bus = VehicleTestKit.Create(_t, VehicleKind.Bus);
        var ind = bus.GetComponent<VehicleIndicators>()!;
        _t.Step(1, 0.01f);
        ind.Indicate(VehicleIndicators.Side.Left);
        // Big steps and small ones land on the same phase at the same clock time.
        _t.Step(1, 0.2f);
        Assert.True(ind.LampOn);
        _t.Step(1, 0.2f);
        Assert.False(ind.LampOn);
        // Now 0.2 + 0.2 + 30 × 0.01 = 0.7 s after switching on, just past 0.667 s and so in the
        // second blink's lit part.
        _t.Step(30, 0.01f);
        Assert.True(ind.LampOn);
    }

    /// <summary>
    /// The last case indicates right but turns left, and must still be indicating after 120
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(VehicleIndicators.Side.Right, 1f, true)]
    [InlineData(VehicleIndicators.Side.Left, -1f, true)]
    [InlineData(VehicleIndicators.Side.Right, -1f, false)]
    public void An_indicator_cancels_itself_after_a_turn_its_way_of_more_than_sixty_degrees(VehicleIndicators.Side side, float steer, bool cancels)
    {
        var bus = VehicleTestKit.Create(_t, VehicleKind.Bus);
        var ind = bus.GetComponent<VehicleIndicators>()!;
        _t.Step(2, VehicleTestKit.Dt);
        ind.Indicate(side);
        // Summed from the signed change in each step, since the heading itself wraps: from 359 to
        // 1 degree counts as +2, not -358.
        var turned = 0f;
        // NaN stands for "not cancelled yet", so only the first step found without an indicator is
        // recorded.
        var cancelledAt = float.NaN;
        for (var i = 0; i < 40 * 50 && MathF.Abs(turned) < 120f; i++)
        {
            var before = bus.Transform.EulerAngles.Y;
            _t.HoldSpeed(bus, 15f, steer, VehicleTestKit.Dt);
            turned += MathUtil.DeltaAngle(before, bus.Transform.EulerAngles.Y);
            if (float.IsNaN(cancelledAt) && ind.Indicating == VehicleIndicators.Side.None) cancelledAt = turned;
        }
        // Without this, a bus that hardly moved would pass the case that expects no cancelling.
        Assert.True(MathF.Abs(turned) >= 120f, $"turned only {turned:0} degrees");
        if (cancels)
        {
            Assert.False(float.IsNaN(cancelledAt), "still indicating after the turn");
            Assert.InRange(MathF.Abs(cancelledAt), 60f, 64f);
        }
        else Assert.Equal(side, ind.Indicating);
    }

    [Fact]
    public void Hazards_blink_both_sides_together_and_stay_on_through_a_turn()
    {
        var bus = VehicleTestKit.Create(_t, VehicleKind.TrailerTruck);
        var ind = bus.GetComponent<VehicleIndicators>()!;
        var trailer = bus.GetComponent<TrailerHitch>()!.Trailer!;
        _t.Step(2, VehicleTestKit.Dt);
        Press(Key.Z);
        Assert.True(ind.Hazards);
        Assert.True(ind.Left && ind.Right);
        // Lamps that stayed dark throughout would agree with LampOn at every step, so the loop
        // must also have seen them lit.
        var sawLit = false;
        for (var i = 0; i < 60; i++)
        {
            _t.HoldSpeed(bus, 12f, 1f, VehicleTestKit.Dt);
            var on = ind.LampOn;
            sawLit |= on;
            // Both sides, the trailer's rear included, lit and dark together.
            foreach (var lamp in Lit(bus.GameObject, "Indicator L").Concat(Lit(bus.GameObject, "Indicator R"))
                         .Concat(Lit(trailer, "Indicator L")).Concat(Lit(trailer, "Indicator R")))
                Assert.Equal(on, lamp);
        }
        Assert.True(sawLit);
        // One lamp on each side of the trailer, which also shows that the comparisons above did
        // not run on empty arrays.
        Assert.Equal(2, Lit(trailer, "Indicator L").Length + Lit(trailer, "Indicator R").Length);
        // 12 s at 12 km/h is 40 m of road, more than sixty degrees round any circle of less than
        // about 38 m radius, where a single indicator would have cancelled.
        _t.HoldSpeed(bus, 12f, 1f, 12f);
        Assert.True(ind.Hazards, "the hazards went off in a turn");
        // Keys do not reach the indicators while the input is overridden, so the override has to
        // end before Z can switch the hazards off.
        bus.ReleaseOverride();
        Press(Key.Z);
        Assert.False(ind.Left || ind.Right);
    }

    [Fact]
    public void The_display_shows_a_blinking_arrow_on_the_side_indicated()
    {
        var bus = VehicleTestKit.Create(_t, VehicleKind.Bus);
        var hud = VehicleHud.Create(_t.Runtime);
        hud.Vehicle = bus;
        var view = hud.GetComponent<IndicatorHud>()!;
        _t.Step(2, VehicleTestKit.Dt);
        Assert.False(view.LeftArrow.Shown || view.RightArrow.Shown);
        Press(Key.E);
        Assert.False(view.LeftArrow.Shown);
        var lit = 0;
        var dark = 0;
        for (var i = 0; i < 100; i++)
        {
            _t.Step(1, VehicleTestKit.Dt);
            // Shown holds through the dark half of the blink as well; only Lit follows the lamps.
            Assert.True(view.RightArrow.Shown);
            Assert.Equal(bus.GetComponent<VehicleIndicators>()!.LampOn, view.RightArrow.Lit);
            if (view.RightArrow.Lit) lit++;
            else dark++;
        }
        // 100 steps are 2 s, or three blinks, so about 50 steps fall to each state.
        Assert.True(lit > 20 && dark > 20, $"{lit} lit, {dark} dark");
    }

    [Fact]
    public void The_indicator_and_hazard_controls_are_rebindable_and_clash_with_nothing_by_default()
    {
        foreach (var a in new[] { ControlActions.IndicateLeft, ControlActions.IndicateRight, ControlActions.Hazards })
            Assert.Contains(a, ControlActions.All);
        Assert.Equal(InputBinding.Of(GamepadButton.LeftBumper), ControlActions.IndicateLeft.Defaults[ControlActions.FirstPadSlot]);
        Assert.Equal(InputBinding.Of(GamepadButton.RightBumper), ControlActions.IndicateRight.Defaults[ControlActions.FirstPadSlot]);
        Assert.Empty(new ControlBindings().Conflicts());

        // Bound elsewhere, the new key works and the old one does nothing.
        var b = ControlBindings.For(_t.Runtime);
        // Replaces the binding in slot 0, the keyboard's Q, for this runtime.
        b.Set(ControlActions.IndicateLeft, 0, InputBinding.Of(Key.K));
        var bus = VehicleTestKit.Create(_t, VehicleKind.Bus);
        var ind = bus.GetComponent<VehicleIndicators>()!;
        _t.Step(2, VehicleTestKit.Dt);
        Press(Key.Q);
        Assert.False(ind.Left);
        Press(Key.K);
        Assert.True(ind.Left);
    }

    [Fact]
    public void The_autopilot_or_a_screen_over_the_level_leaves_the_indicators_alone()
    {
        var bus = VehicleTestKit.Create(_t, VehicleKind.Bus);
        var ind = bus.GetComponent<VehicleIndicators>()!;
        _t.Step(2, VehicleTestKit.Dt);
        bus.InputEnabled = false;
        Press(Key.Q);
        Assert.False(ind.Left);
        // Enabled again before the override is set, so the second press tests the override alone.
        // Even an all-zero SetInput counts as one.
        bus.InputEnabled = true;
        bus.SetInput(0f, 0f, 0f);
        Press(Key.Q);
        Assert.False(ind.Left);
    }
}
