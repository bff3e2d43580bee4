/*
 * Moves a vehicle into and out of tagged areas and checks what its trigger handler does at stops,
 * drop-offs, obstacles, time bonuses, parking bays and the finish. An area reports an entry in the
 * first step of contact and a stay in each later one, so the tests count steps to reach an exact
 * number of reports. Leaving needs a step too, or the next visit would not be a new entry. Effects
 * then spread to the passenger groups, the arrow, the coins, the timer and the level manager,
 * where the tests read them.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.LevelPlay;

[Collection(GameStateCollection.Name)]
public sealed class TriggerTests
{
    /// <summary>
    /// Well away from the origin and across from the drop-off at -20, so the vehicle is never in
    /// both areas at once.
    /// </summary>
    private static readonly Vector3 StopAt = new(20, 0, 0);

    /// <summary>One passenger group: a stop with waiting figures, seated figures, a drop-off area and arrival figures.</summary>
    private static (GameObject Stop, GameObject DropOff) OneGroup(LevelWorld w)
    {
        var standing = w.Runtime.CreateObject("Standing", active: false);
        // The area is a child of the waiting figures, so it can be entered only while the group is
        // shown. The drop-off area hangs from its own group in the same way.
        var stop = w.Area("Stop", Constants.tagPassengersPoint, StopAt, standing);
        var sitting = w.Runtime.CreateObject("Sitting", active: false);
        var dropOffGroup = w.Runtime.CreateObject("DropOffGroup", active: false);
        var dropOff = w.Area("DropOff", Constants.tagPassengersDestinationPoint, new Vector3(-20, 0, 0), dropOffGroup);
        var arrived = w.Runtime.CreateObject("Arrived", active: false);
        w.Passengers.standingPassengers = [standing];
        w.Passengers.sittingPassengers = [sitting];
        w.Passengers.passengersDestination = [dropOffGroup];
        w.Passengers.passengerAtDestination = [arrived];
        // Comes last because it draws from the arrays just filled. With one group it must pick
        // index 0, which then waits at the stop.
        w.Passengers.StandingPassengerEnabling();
        return (stop, dropOff);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Five_stay_reports_board_the_passengers_a_second_later_even_after_leaving(int stays, bool boards)
    {
        using var w = new LevelWorld().Play();
        var (stop, _) = OneGroup(w);
        w.MoveVehicleTo(StopAt);
        w.Step(1 + stays); // the entry, then one stay report a step
        Assert.Equal(VehicleTriggerHandler.MarkerActive, w.MarkerColour(stop));
        w.MoveVehicleAway();
        w.Step();
        Assert.Equal(VehicleTriggerHandler.MarkerIdle, w.MarkerColour(stop));
        // Even after the fifth report the group is still waiting here, because boarding is put off
        // by a second.
        Assert.True(w.Passengers.standingPassengers[0].ActiveSelf);

        w.Seconds(1.1f);

        Assert.Equal(boards, w.Passengers.sittingPassengers[0].ActiveSelf);
        Assert.Equal(!boards, w.Passengers.standingPassengers[0].ActiveSelf);
        Assert.Equal(boards, w.Passengers.passengersDestination[0].ActiveSelf);
        var aim = w.Passengers.Arrow!.GetComponent<ArrowPointing>()!.target;
        // The arrow must agree with the groups: to the drop-off once they are seated, otherwise
        // still to the stop.
        Assert.Same(boards ? w.Passengers.passengersDestination[0].Transform : w.Passengers.standingPassengers[0].Transform, aim);
        // Colouring one marker must not repaint the others that share its material.
        Assert.Equal(Color.White, w.Shared.Color);
    }

    [Fact]
    public void Standing_at_a_stop_allocates_nothing_and_still_boards_a_second_after_the_fifth_report()
    {
        using var w = new LevelWorld().Play();
        var (stop, _) = OneGroup(w);
        w.MoveVehicleTo(StopAt);
        // One entry and nine stays. The fifth stay comes in step 6, so boarding is due 50 steps
        // later, around step 56.
        w.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Thirty more steps end at step 40, inside the wait: the measured stretch holds neither
        // the start of the wait nor the boarding itself.
        w.Seconds(0.6f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(VehicleTriggerHandler.MarkerActive, w.MarkerColour(stop));
        Assert.False(w.Passengers.sittingPassengers[0].ActiveSelf);
        Assert.Equal(0, allocated);
        // Twenty more steps reach step 60, past the due time.
        w.Seconds(0.4f);
        Assert.True(w.Passengers.sittingPassengers[0].ActiveSelf);
    }

    [Theory]
    [InlineData(4, 0, false)]
    [InlineData(5, 0, true)]
    [InlineData(6, 0, true)] // the sixth report's tick does nothing more
    [InlineData(6, 1, true)]
    public void The_drop_off_acts_on_the_fifth_stay_report_and_only_then(int stays, int riding, bool alights)
    {
        using var w = new LevelWorld().Play();
        // Three groups, so a group is drawn from the first two and a second drop-off would show on another group.
        GameObject[] Groups(string kind) => Enumerable.Range(0, 3).Select(g => w.Runtime.CreateObject(kind + g, active: false)).ToArray();
        var p = w.Passengers;
        p.standingPassengers = Groups("Standing");
        p.sittingPassengers = Groups("Sitting");
        p.passengersDestination = Groups("DropOff");
        p.passengerAtDestination = Groups("Arrived");
        var dropAt = new Vector3(-20, 0, 0);
        foreach (var group in p.passengersDestination) w.Area("DropOffArea", Constants.tagPassengersDestinationPoint, dropAt, group);
        // The riding group is set by hand instead of drawn, so the expected index is known. Only
        // this group's area is active, although the three lie in the same place.
        p.index = riding;
        p.sittingPassengers[riding].SetActive(true);
        p.passengersDestination[riding].SetActive(true);

        w.MoveVehicleTo(dropAt);
        // One step for the entry and then the wanted number of stays: 1 + 5 is the shortest visit
        // that lets the group off.
        w.Step(1 + stays);
        w.MoveVehicleAway();
        w.Step();
        w.Seconds(1.1f);

        // Gives the indices of the active groups, so a comparison also fails when an extra group
        // is showing.
        int[] Shown(GameObject[] groups) => Enumerable.Range(0, groups.Length).Where(g => groups[g].ActiveSelf).ToArray();
        Assert.Equal(alights ? [riding] : [], Shown(p.passengerAtDestination));
        // Which group waits next is random, so only the number is checked.
        Assert.Equal(alights ? 1 : 0, Shown(p.standingPassengers).Length);
        Assert.Equal(alights ? [] : [riding], Shown(p.sittingPassengers));
    }

    [Fact]
    public void Each_drop_off_entry_pays_25_on_the_hud_and_counts_no_hit_so_only_the_fourth_obstacle_fails()
    {
        using var w = new LevelWorld().Play();
        var (_, dropOff) = OneGroup(w);
        // Shown without boarding anyone, since the pay depends on entering the area and not on who
        // is seated.
        w.Passengers.passengersDestination[0].SetActive(true);
        Assert.Equal("0", w.TextOf(GamePlayScreens.CoinsTextName));
        for (var n = 1; n <= 3; n++)
        {
            w.MoveVehicleTo(dropOff.Transform.Position);
            // A single step gives the entry but nowhere near five stays, so the area remains
            // active and can be entered again.
            w.Step();
            Assert.Equal((25 * n).ToString(), w.TextOf(GamePlayScreens.CoinsTextName));
            w.MoveVehicleAway();
            w.Step();
        }
        Assert.Equal(75, w.Cash);
        Assert.Equal(0, Constants.obstacleHitCount);
        Assert.Equal("0 / 4", w.TextOf(GamePlayScreens.HitCounterTextName));

        // The three paid entries must not have used up any of the allowed hits, so three obstacles
        // still leave the level running.
        for (var n = 1; n <= 3; n++) w.HitObstacle();
        Assert.Equal("3 / 4", w.TextOf(GamePlayScreens.HitCounterTextName));
        Assert.False(w.Manager.IsEnding);
        w.HitObstacle();
        Assert.True(w.Manager.IsEnding);
    }

    [Fact]
    public void The_complete_screen_tallies_the_pay_then_each_star_with_its_chime_then_the_total()
    {
        using var w = new LevelWorld(level: 4, playTime: 100);
        // The starting balance is set before Play. The final 190 is made of these 40, two
        // drop-offs at 25 and 100 for the level.
        w.Runtime.Preferences.SetInt("CASH", 40);
        w.Play();
        var (_, dropOff) = OneGroup(w);
        for (var n = 0; n < 2; n++)
        {
            w.Passengers.passengersDestination[0].SetActive(true);
            w.MoveVehicleTo(dropOff.Transform.Position);
            w.Step();
            w.MoveVehicleAway();
            w.Step();
        }
        timeController.time = 90f; // three stars
        w.Manager.GameComplete();
        var stars = w.Screens.Summary.Stars!;
        // Joins the visible fields into one line, so that any change on the screen gives a
        // different text.
        string Frame() => string.Join(" | ", w.TextOf(GamePlayScreens.CompleteBonusTextName), w.TextOf(GamePlayScreens.CompleteDropOffsTextName),
            "stars " + stars.Lit, "chimes " + w.Audio.Played.Count(c => c.StartsWith("starChime", StringComparison.Ordinal)),
            w.TextOf(GamePlayScreens.CompleteCoinsTextName));
        // Every distinct picture of the tally, from the screen's first frame to its total.
        var seen = new List<string>();
        for (var i = 0; i < 10 * LevelWorld.StepsPerSecond; i++)
        {
            w.Step();
            // The record starts only with the screen; steps of the delay before it are left out.
            if (!w.Shown(GamePlayScreens.LevelCompleteScreenName)) continue;
            var f = Frame();
            // Repeats of the last picture are dropped, leaving the order of changes without their
            // timing.
            if (seen.Count == 0 || seen[^1] != f) seen.Add(f);
        }
        // Star and chime change in the same picture, so neither may run a frame ahead of the
        // other, and the total stays blank until the third star.
        Assert.Equal([
            "+100 |  | stars 0 | chimes 0 | ",
            "+100 | +50 | stars 0 | chimes 0 | ",
            "+100 | +50 | stars 1 | chimes 1 | ",
            "+100 | +50 | stars 2 | chimes 2 | ",
            "+100 | +50 | stars 3 | chimes 3 | ",
            "+100 | +50 | stars 3 | chimes 3 | 190",
        ], seen);
        // Each star its own chime, a step higher.
        Assert.Equal(["starChime1", "starChime2", "starChime3"], w.Audio.Played.Where(c => c.StartsWith("starChime", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(2_147_483_630, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_drop_off_stops_at_the_top_of_the_balance_instead_of_wrapping(int before, int after)
    {
        using var w = new LevelWorld();
        w.Runtime.Preferences.SetInt("CASH", before);
        w.Play();
        var (_, dropOff) = OneGroup(w);
        w.Passengers.passengersDestination[0].SetActive(true);
        w.MoveVehicleTo(dropOff.Transform.Position);
        w.Step();
        Assert.Equal(after, w.Cash);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), w.TextOf(GamePlayScreens.CoinsTextName));
    }

    [Fact]
    public void Staying_at_the_drop_off_lets_the_group_off_and_a_new_group_waits()
    {
        using var w = new LevelWorld().Play();
        var (_, dropOff) = OneGroup(w);
        // Seats the group directly and shows its drop-off, skipping the visit to the stop.
        w.Passengers.SittingPassengersEnabling();
        w.MoveVehicleTo(dropOff.Transform.Position);
        w.Seconds(1.2f);

        Assert.True(w.Passengers.passengerAtDestination[0].ActiveSelf);
        Assert.False(w.Passengers.sittingPassengers[0].ActiveSelf);
        Assert.False(w.Passengers.passengersDestination[0].ActiveSelf);
        // The only group there is gets drawn again, so it waits at the stop while its arrival
        // figures also stand.
        Assert.True(w.Passengers.standingPassengers[0].ActiveSelf);
    }

    [Fact]
    public void The_fourth_obstacle_hit_fails_and_each_hit_vibrates_sounds_and_counts()
    {
        using var w = new LevelWorld().Play();
        for (var n = 1; n <= 3; n++)
        {
            w.HitObstacle();
            Assert.Equal(n, Constants.obstacleHitCount);
            Assert.Equal($"{n} / 4", w.TextOf(GamePlayScreens.HitCounterTextName));
        }
        Assert.False(w.Manager.IsEnding);
        // A collision with an object that lacks the obstacle tag must change nothing, which the
        // counts of four below confirm after five collisions.
        w.HitObstacle(tag: "Untagged");
        Assert.Equal(3, Constants.obstacleHitCount);

        w.HitObstacle();

        Assert.True(w.Manager.IsEnding);
        Assert.Equal(4, w.Runtime.Application.VibrationCount);
        Assert.Equal(4, w.Audio.Played.Count(c => c == "hitSound"));
    }

    [Fact]
    public void Without_a_sound_controller_a_hit_still_counts_and_fails()
    {
        // The world has no sound controller, so the handler has to get past the missing sound to
        // reach the count and the failure.
        using var w = new LevelWorld(sound: false).Play();
        for (var n = 0; n < 4; n++) w.HitObstacle();
        Assert.Equal("4 / 4", w.TextOf(GamePlayScreens.HitCounterTextName));
        Assert.True(w.Manager.IsEnding);
    }

    [Fact]
    public void A_time_bonus_is_granted_below_the_limit_and_respawns_after_20_seconds()
    {
        using var w = new LevelWorld(playTime: 100).Play();
        var bonus = w.Area("Bonus", Constants.tagTimeIncPoint, new Vector3(0, 0, 30));
        w.Seconds(1);
        w.MoveVehicleTo(bonus.Transform.Position);
        w.Step();
        // The entry hides the bonus at once, but the timer adds the 25 s only in the next step.
        Assert.False(bonus.ActiveSelf);
        w.Step();
        // About 98.98 s were left at the entry. Adding 25 and taking off a step gives 123.96, cut
        // to 123.
        Assert.Equal(123, timeController.timeI);
        Assert.Equal(125, Constants.timeCount);

        // Above its limit the bonus gives nothing and stays.
        w.MoveVehicleAway();
        // With the step after the pick-up this makes 19.92 s, just short of the respawn; the next
        // 0.2 s pass it.
        w.Seconds(19.9f);
        Assert.False(bonus.ActiveSelf);
        w.Seconds(0.2f);
        Assert.True(bonus.ActiveSelf);
        w.MoveVehicleTo(bonus.Transform.Position);
        // About 103.8 s are left by now, which is over the limit of 100 although timeCount stands
        // at 125. The bonus is therefore refused.
        w.Step(2);
        Assert.True(bonus.ActiveSelf);
        Assert.Equal(125, Constants.timeCount);

        // Once below the limit again, it can be collected again.
        w.MoveVehicleAway();
        // Lets the exit register, so that coming back is a new entry.
        w.Step();
        timeController.time = 50;
        w.MoveVehicleTo(bonus.Transform.Position);
        w.Step(2);
        Assert.False(bonus.ActiveSelf);
        Assert.Equal(150, Constants.timeCount);
    }

    /// <summary>
    /// The two angles are compared as plain numbers and a difference of exactly 60 still passes:
    /// 350 and 290 are accepted, while 350 and 5 differ by 345 and are refused.
    /// </summary>
    [Theory]
    [InlineData(350, 290, true)]
    [InlineData(350, 359.9f, true)]
    [InlineData(350, 5, false)] // no wrap-around past 360
    [InlineData(350, 289.9f, false)]
    [InlineData(30, 0, true)]
    [InlineData(30, 90, true)]
    [InlineData(30, 90.1f, false)]
    [InlineData(30, 350, false)] // nor below 0
    public void Parking_heading_window_is_60_degrees_either_side_without_wrap_around(float bay, float vehicle, bool accepted) =>
        Assert.Equal(accepted, VehicleTriggerHandler.HeadingAccepted(bay, vehicle));

    /// <summary>A bay: a parent whose first child gives the heading, and the tagged trigger.</summary>
    private static GameObject Bay(LevelWorld w, float heading)
    {
        var bay = w.Runtime.CreateObject("Bay");
        // Must be created before the trigger, because the heading is taken from the bay's first
        // child.
        var reference = w.Runtime.CreateObject("BayHeading", bay);
        reference.Transform.EulerAngles = new Vector3(0, heading, 0);
        return w.Area("BayTrigger", Constants.tagParking, new Vector3(40, 0, 40), bay);
    }

    [Theory]
    [InlineData(30, 80, true)]
    [InlineData(350, 300, true)]
    [InlineData(350, 5, false)]
    public void Entering_a_bay_checks_the_vehicle_heading(float bayHeading, float vehicleHeading, bool accepted)
    {
        using var w = new LevelWorld().Play();
        var trigger = Bay(w, bayHeading);
        w.Vehicle.Transform.EulerAngles = new Vector3(0, vehicleHeading, 0);
        w.MoveVehicleTo(trigger.Transform.Position);
        w.Step();

        // The heading is judged on entry: 80 against 30 and 300 against 350 are both 50 apart and
        // pass.
        Assert.Equal(accepted, w.Handler.parkingFlag);
        Assert.Equal(accepted ? new Color(0, 255, 255) : Color.White, trigger.GetComponent<MeshRenderer>()!.Material.Color);
        // Parking takes three ticks a second apart, so 3.1 s is enough for an accepted vehicle and
        // must do nothing for a refused one.
        w.Seconds(3.1f);
        Assert.Equal(accepted, w.Manager.IsEnding);
    }

    [Fact]
    public void Leaving_the_bay_after_two_seconds_does_not_complete_and_a_fresh_entry_can()
    {
        using var w = new LevelWorld().Play();
        var trigger = Bay(w, 0);
        w.MoveVehicleTo(trigger.Transform.Position);
        w.Seconds(2);
        w.MoveVehicleAway();
        w.Step();
        Assert.False(w.Handler.parkingFlag);
        Assert.Equal(Color.White, trigger.GetComponent<MeshRenderer>()!.Material.Color);
        // Had the first visit's ticks gone on after the exit, the third would have fallen within
        // these two seconds.
        w.Seconds(2);
        Assert.False(w.Manager.IsEnding);

        w.MoveVehicleTo(trigger.Transform.Position);
        // The second visit needs its full three seconds. With two ticks carried over, the level
        // would have ended after one.
        w.Seconds(2.9f);
        Assert.False(w.Manager.IsEnding);
        w.Seconds(0.2f);
        Assert.True(w.Manager.IsEnding);
        Assert.Equal(3, w.Handler.parkingTimeCounter);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.5f)] // inside at two of the three ticks
    public void Parking_completes_only_when_the_vehicle_is_inside_at_all_three_ticks(float inside)
    {
        using var w = new LevelWorld().Play();
        var trigger = Bay(w, 0);
        w.MoveVehicleTo(trigger.Transform.Position);
        w.Seconds(inside);
        w.MoveVehicleAway();
        w.Seconds(3);

        Assert.False(w.Manager.IsEnding);
        // The cast gives the whole seconds spent inside, 1 for 1.5 and 2 for 2.5. Leaving stops
        // the ticks but keeps the count.
        Assert.Equal((int)inside, w.Handler.parkingTimeCounter);
    }

    /// <summary>A long bay the vehicle rolls along at <paramref name="kmh"/>, heading with it.</summary>
    private static GameObject RollInto(LevelWorld w, float kmh)
    {
        var bay = w.Runtime.CreateObject("Bay");
        // Left unturned, so the bay faces along z, the way the vehicle rolls.
        w.Runtime.CreateObject("BayHeading", bay);
        var trigger = w.Area("BayTrigger", Constants.tagParking, new Vector3(40, 0, 40), bay, size: 80);
        w.MoveVehicleTo(new Vector3(40, 0.5f, 10));
        // Dividing km/h by 3.6 gives metres a second. At 17 km/h that is about 4.7, so 3.5 s cover
        // some 17 m and the vehicle is still in the long bay.
        w.Vehicle.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, kmh / 3.6f);
        return trigger;
    }

    [Theory]
    [InlineData(17f, false)] // the pace the ring used to fill at
    [InlineData(6f, false)]
    [InlineData(3f, true)]
    [InlineData(0f, true)]
    public void The_parking_check_runs_only_while_the_vehicle_stands(float kmh, bool parks)
    {
        using var w = new LevelWorld().Play();
        RollInto(w, kmh);
        w.Seconds(1.5f);
        // The flag is up at any of these speeds, since it only tells that the bay was entered with
        // a fitting heading. Speed decides whether the check advances: 3 km/h still counts as
        // standing and 6 does not.
        Assert.True(w.Handler.parkingFlag);
        Assert.Equal(parks, w.Handler.ParkingProgress > 0.3f);
        w.Seconds(2f);
        Assert.Equal(parks, w.Manager.IsEnding);
    }

    [Fact]
    public void Moving_off_in_the_bay_empties_the_ring_and_standing_again_starts_it_afresh()
    {
        using var w = new LevelWorld().Play();
        RollInto(w, 0f);
        var body = w.Vehicle.GetComponent<Rigidbody>()!;
        w.Seconds(2.5f);
        // 2.5 of 3 s is 0.83. Two finished ticks alone would give 0.67, so the progress also moves
        // between ticks.
        Assert.True(w.Handler.ParkingProgress > 0.8f);
        body.Velocity = new Vector3(0, 0, 17 / 3.6f);
        w.Seconds(1f);
        Assert.Equal(0f, w.Handler.ParkingProgress);
        Assert.False(w.Manager.IsEnding);
        body.Velocity = Vector3.Zero;
        // Added to the earlier 2.5 s this would be more than enough, so the level still running
        // shows that the count began again. The next 0.4 s complete it.
        w.Seconds(2.8f);
        Assert.False(w.Manager.IsEnding);
        w.Seconds(0.4f);
        Assert.True(w.Manager.IsEnding);
    }

    [Fact]
    public void Touching_the_finish_completes_the_level()
    {
        using var w = new LevelWorld().Play();
        w.MoveVehicleTo(w.Destination.Transform.Position);
        // Contact alone is enough: one step ends the level, with no heading check and no standing
        // time.
        w.Step();
        Assert.True(w.Manager.IsEnding);
        w.Seconds(2.1f);
        Assert.True(w.Shown(GamePlayScreens.NextButton));
    }

    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 0 })]
    [InlineData(3, new[] { 0, 1 })]
    public void A_truck_shows_one_load_variant_but_never_the_last_of_several(int variants, int[] possible)
    {
        using var w = new LevelWorld();
        var seen = new HashSet<int>();
        for (var n = 0; n < 20; n++)
        {
            // Kept inactive until its loads are assigned, so that the handler finds them when the
            // truck is switched on.
            var truck = w.Runtime.CreateObject("Truck" + n, active: false);
            var loads = Enumerable.Range(0, variants).Select(v => w.Runtime.CreateObject("Load" + v, truck, active: false)).ToArray();
            truck.AddComponent<VehicleTriggerHandler>(h => h.carryObjects = loads);
            truck.SetActive(true);
            w.Step();
            var shown = Enumerable.Range(0, variants).Where(v => loads[v].ActiveSelf).ToArray();
            Assert.Single(shown);
            seen.Add(shown[0]);
        }
        // The draw is random, so the test requires only that no index outside the allowed ones
        // appeared, not that each allowed one did.
        Assert.Subset(possible.ToHashSet(), seen);
    }
}
