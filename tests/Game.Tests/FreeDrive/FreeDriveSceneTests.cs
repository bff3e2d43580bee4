/*
 * Plays the free drive scene through FreeDriveRun and checks what a driver meets: traffic, stops,
 * the practice yard, the pause screen, the chosen vehicle and the autopilot's report. Tests put
 * the vehicle down at a pose and let time pass, work the controls themselves, or give the run a
 * number of stops and wait for its session to finish. Results are read from scene objects, UI
 * texts and the session's lines. Stops lie in a zero-based array, while served events and report
 * lines number them from 1.
 */
using System.Numerics;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.FreeDrive;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Tests.FreeDrive;

/// <summary>
/// FreeDriveRun writes the static Constants, so these tests belong to the game state collection;
/// xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(Game.Tests.LevelPlay.GameStateCollection.Name)]
public sealed class FreeDriveSceneTests
{
    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    [Fact]
    public void The_town_has_moving_traffic_and_walkers_and_no_countdown_however_long_the_drive()
    {
        using var run = new FreeDriveRun();
        var life = run.Scene.Life;
        Assert.True(life.Traffic.Cars.Length >= 10, $"{life.Traffic.Cars.Length} cars");
        Assert.True(life.Pedestrians.Walkers.Length >= 10, $"{life.Pedestrians.Walkers.Length} walkers");
        // ToArray fixes the starting positions now; a lazy query would be evaluated after the
        // drive and find no movement.
        var cars = life.Traffic.Cars.ToArray().Select(c => Ground(c.Root.Position)).ToArray();
        var walkers = life.Pedestrians.Walkers.ToArray().Select(w => Ground(w.Root.Position)).ToArray();

        // Far longer than any level's limit: nothing counts down and nothing ends.
        run.Seconds(200);
        Assert.Empty(run.Runtime.FindObjectsOfType<timeController>(includeInactive: true));
        Assert.Null(GamePlayUIManager.instance);
        // Compares start and end in a straight line, paired by index, so a car that has come round
        // to where it began counts as still. Half the cars is therefore enough, rounded down: 5 of
        // 11.
        var movedCars = life.Traffic.Cars.ToArray().Where((c, i) => Vector2.Distance(Ground(c.Root.Position), cars[i]) > 20f).Count();
        var movedWalkers = life.Pedestrians.Walkers.ToArray().Where((w, i) => Vector2.Distance(Ground(w.Root.Position), walkers[i]) > 5f).Count();
        Assert.True(movedCars >= cars.Length / 2, $"{movedCars} of {cars.Length} cars moved");
        Assert.True(movedWalkers >= walkers.Length / 2, $"{movedWalkers} of {walkers.Length} walkers moved");
        Assert.Equal(FreeDriveScreens.Caption, run.Runtime.UI.FindUiObject(FreeDriveScreens.CaptionName)!.GetComponent<Text>()!.Content);
        Assert.True(run.Scene.Vehicle.ActiveInHierarchy);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_stop_boards_its_group_the_next_stop_lets_it_off_and_the_arrow_and_map_lead_on()
    {
        using var run = new FreeDriveRun();
        var served = new List<(int N, int On, int Off)>();
        run.Scene.Stops.StopServed += (n, on, off) => served.Add((n, on, off));
        var stops = FreeDriveCourse.Stops;
        var groups = run.Scene.Objects.Groups;
        Assert.True(groups[0].Waiting.ActiveInHierarchy);

        // Standing short of the bay serves nothing.
        run.Place(stops[0] with { X = stops[0].X - 30f });
        // Longer at rest than the 3 s that serve the stop below, so only the position can keep it
        // from being served.
        run.Seconds(4);
        Assert.Empty(served);

        run.Place(stops[0]);
        run.Seconds(3);
        // Nobody is aboard before the first stop, so none get off.
        Assert.Equal([(1, FreeDriveCourse.GroupSizes[0], 0)], served);
        Assert.False(groups[0].Waiting.ActiveInHierarchy);
        Assert.True(groups[1].Waiting.ActiveInHierarchy);
        // The arrow on the roof points at the next stop, and the map's way ends there.
        var arrow = run.Scene.Vehicle.Transform.FindDescendant(TransitDrive.Game.Scenes.GamePlayScene.ArrowName)!;
        var toNext = Vector2.Normalize(FreeDriveCourse.Place(stops[1]) - Ground(arrow.Position));
        // For unit vectors the dot product is the cosine of the angle between them: above 0.99
        // means within about 8 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(Ground(arrow.Forward)), toNext) > 0.99f);
        run.Scene.Minimap.Refresh();
        Assert.True(Vector2.Distance(run.Scene.Minimap.Route[^1], FreeDriveCourse.Place(stops[1])) < 3f,
            $"the map's way ends at {run.Scene.Minimap.Route[^1]}");

        // Standing on where it boarded serves it no second time.
        run.Seconds(3);
        Assert.Single(served);

        run.Place(stops[1]);
        run.Seconds(3);
        Assert.Equal((2, FreeDriveCourse.GroupSizes[1], FreeDriveCourse.GroupSizes[0]), served[^1]);
        // The first group got off here; the second rides on to the third stop.
        Assert.True(groups[0].Arrived.ActiveInHierarchy);
        Assert.Equal(1, run.Scene.Stops.Riding);
        // Next counts from 0, so 2 is the third stop.
        Assert.Equal(2, run.Scene.Stops.Next);
    }

    [Fact]
    public void Driving_through_a_stop_at_speed_boards_nobody()
    {
        using var run = new FreeDriveRun();
        var stop = FreeDriveCourse.Stops[0];
        run.Place(stop with { X = stop.X - 60f });
        run.Frames(1);
        var passedAt = 0f;
        // Full throttle from 60 m before the stop to 30 m beyond it; the limit of 20 s of frames
        // ends the loop if the vehicle gets stuck.
        for (var i = 0; i < 20 * 60 && run.Scene.Vehicle.Transform.Position.X < stop.X + 30f; i++)
        {
            run.Scene.Controller.SetInput(1f, 0f, 0f);
            run.Frames(1);
            // Here 0 stands for not yet past, so the speed is taken on the first frame beyond the
            // stop; a vehicle that never gets there leaves 0 and fails the check below.
            if (passedAt == 0f && run.Scene.Vehicle.Transform.Position.X > stop.X) passedAt = run.Scene.Controller.SpeedKmh;
        }
        Assert.True(passedAt > 2 * VehicleTriggerHandler.StopPaceLeaveKmh, $"through the bay at {passedAt} km/h");
        Assert.Equal(0, run.Scene.Stops.Reached);
        Assert.True(run.Scene.Objects.Groups[0].Waiting.ActiveInHierarchy);
    }

    [Fact]
    public void The_practice_yard_has_cones_and_a_bay_and_standing_in_the_bay_says_parked()
    {
        using var run = new FreeDriveRun();
        var yard = run.Scene.Town.Layout.Yard;
        var cones = run.Scene.Objects.Obstacles;
        Assert.Equal(FreeDriveCourse.YardCones.Length, cones.Count);
        Assert.All(cones, c => Assert.True(yard.Contains(c.Transform.Position.X, c.Transform.Position.Z), $"{c.Name} at {c.Transform.Position}"));
        var bay = run.Scene.Objects.BayTrigger!;
        Assert.True(yard.Contains(bay.Transform.Position.X, bay.Transform.Position.Z));

        var message = run.Runtime.UI.FindUiObject(FreeDriveScreens.MessageName)!.GetComponent<Text>()!;
        var b = FreeDriveCourse.YardBay;
        // Facing the wrong way it does not count.
        run.Place(new Pose(b.X, b.Z, b.Heading - 180f));
        // Longer than the 4 s that later earn the message, so the heading and not the time rules
        // it out.
        run.Seconds(5);
        Assert.NotEqual("PARKED", message.Content);
        // A second spent 25 m to the side makes the next placement a fresh arrival.
        run.Place(new Pose(b.X + 25f, b.Z, b.Heading));
        run.Seconds(1);
        run.Place(new Pose(b.X, b.Z, b.Heading));
        run.Seconds(4);
        Assert.Equal("PARKED", message.Content);
    }

    [Fact]
    public void The_pause_key_pauses_resume_drives_on_and_menu_goes_to_the_main_menu()
    {
        using var run = new FreeDriveRun();
        var screens = run.Scene.Screens;
        run.Press(Key.Escape);
        Assert.True(screens.PauseScreen!.ActiveInHierarchy);
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        // Enter acts on the focused button, so the resume below depends on this focus.
        Assert.Equal(FreeDriveScreens.ResumeButton, run.Runtime.UI.Focused?.Name);
        run.Press(Key.Enter);
        Assert.False(screens.PauseScreen.ActiveInHierarchy);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);

        // The display's own pause button opens it too; TO THE YARD drives on from the practice yard.
        run.Scene.Hud.PauseButton!.Click();
        run.Frames(1);
        Assert.True(screens.PauseScreen.ActiveInHierarchy);
        run.Runtime.UI.FindUiObject(FreeDriveScreens.YardButton)!.GetComponent<Button>()!.Click();
        run.Seconds(1);
        Assert.False(screens.PauseScreen.ActiveInHierarchy);
        var at = run.Scene.Vehicle.Transform.Position;
        Assert.True(run.Scene.Town.Layout.Yard.Contains(at.X, at.Z), $"the vehicle is at {at}");
        run.Press(Key.P);
        Assert.True(screens.PauseScreen.ActiveInHierarchy);
        run.Runtime.UI.FindUiObject(FreeDriveScreens.MenuButton)!.GetComponent<Button>()!.Click();
        run.Frames(2);
        Assert.Equal(GamePlayUIManager.MainMenuScene, run.Runtime.Scenes.ActiveSceneName);
        // The pause had set the time scale to 0; leaving through the menu has to put it back, or
        // the next scene would stand still.
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
    }

    [Theory]
    [InlineData(VehicleKind.Bus, 2)]
    [InlineData(VehicleKind.Truck, 1)]
    [InlineData(VehicleKind.TrailerTruck, 3)]
    public void The_chosen_vehicle_drives_in_the_shops_livery(VehicleKind kind, int skin)
    {
        using var run = new FreeDriveRun(kind, skin: skin);
        Assert.Equal(kind == VehicleKind.TrailerTruck, run.Scene.Trailer is not null);
        Assert.Equal(kind == VehicleKind.Bus, run.Scene.Vehicle.GetComponent<TruckLoad>() is null);
        var paint = run.Scene.Vehicle.GetComponent<TransitDrive.Game.FrontEnd.Shop.MaterialHandler>()!.mat!;
        // Same compares references, so the paint must hold the very texture object that
        // VehicleSkins hands out.
        Assert.Same(VehicleSkins.Get(skin), paint.Texture);
    }

    [Theory]
    [InlineData(VehicleKind.Bus)]
    [InlineData(VehicleKind.Truck)]
    [InlineData(VehicleKind.TrailerTruck)]
    public void The_autopilot_drives_the_whole_ring_and_round_again_with_each_vehicle(VehicleKind kind)
    {
        // One stop more than the ring has, so that the last one is the first stop again.
        var n = FreeDriveCourse.Stops.Length + 1;
        using var run = new FreeDriveRun(kind, stops: n);
        run.RunToEnd(n * FreeDriveSession.SecondsPerStop);
        var sizes = FreeDriveCourse.GroupSizes;
        // Each stop boards its own group and lets off the one before, with the index wrapped. With
        // four sizes, the fifth stop (i = 4) boards sizes[0] and lets off sizes[3]; at i = 0
        // nobody is aboard.
        var expected = Enumerable.Range(0, n)
            .Select(i => FreeDriveSession.StopLine(i + 1, sizes[i % sizes.Length], i == 0 ? 0 : sizes[(i - 1) % sizes.Length])).ToList();
        Assert.Equal(expected, run.Session!.Lines);
        Assert.True(run.Session.Succeeded);
    }

    [Fact]
    public void A_stop_the_autopilot_cannot_reach_in_time_ends_the_run_with_a_line_naming_it()
    {
        using var run = new FreeDriveRun(stops: 2);
        // Held on the brakes (as behind a screen), it gets nowhere.
        run.Scene.Controller.InputEnabled = false;
        // The extra 10 s let the session's own limit end the run before the frame loop does.
        run.RunToEnd(FreeDriveSession.SecondsPerStop + 10f);
        Assert.True(run.Session!.Finished);
        Assert.False(run.Session.Succeeded);
        Assert.Equal([FreeDriveSession.FailLine(1)], run.Session.Lines);
        // The check above builds its text with the same method it tests; this literal pins the
        // wording and the 120 s.
        Assert.Equal("stop 1 not reached within 120 s", run.Session.Lines[0]);
    }
}
