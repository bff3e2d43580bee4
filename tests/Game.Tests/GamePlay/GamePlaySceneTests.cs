/*
 * Checks the assembled gameplay scene: what a level holds before and after OK, how pausing behaves
 * during and after play, and how the horn is reported. Each test builds a GamePlayRun without
 * autopilot and works the screens by finding buttons by name and clicking them. OK has to come
 * first, because until then time stands still and the vehicle is inactive. Frames are stepped
 * between actions to let the scene react, and the results are compared with the level data, the
 * time scale or the sound source.
 */
using System.Numerics;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Tests.GamePlay;

[Collection(LevelPlay.GameStateCollection.Name)]
public class GamePlaySceneTests
{
    [Theory]
    [MemberData(nameof(AutopilotLevelTests.Levels), MemberType = typeof(AutopilotLevelTests))]
    public void The_scene_builds_the_level_and_OK_places_its_vehicle_at_the_start(int number)
    {
        using var run = new GamePlayRun(number - 1, autopilot: false);
        var level = run.Level;
        var data = LevelCatalog.Get(number - 1);
        run.Frames(1);
        // Stepping a frame does not start the game: time stays frozen and the vehicle hidden until
        // OK is clicked.
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        Assert.False(level.Vehicle.ActiveSelf);

        run.Runtime.UI.Layout(force: true);
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Engine.UI.Button>()!.Click());
        run.Frames(2);

        Assert.True(level.Vehicle.ActiveInHierarchy);
        Assert.Same(level.Vehicle, level.Manager._Vehicle);
        var p = level.Vehicle.Transform.Position;
        // Only the ground position is compared, with half a metre of tolerance; height is left
        // out.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(data.Start.X, data.Start.Z)) < 0.5f, $"vehicle at {p}");
        Assert.True(level.Camera.GameObject.ActiveSelf);
        Assert.True(level.Hud.GameObject.ActiveSelf);
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        // The array has one slot per level, so level 1 reads slot 0.
        Assert.Equal(data.TimeLimit, level.Mode.playTime[number - 1]);
        Assert.Equal(Constants.TOTAL_LEVELS, level.Mode.playTime.Length);

        // A level ends either at a destination or in a parking bay, and the data decides which tag
        // must be present.
        var finishTag = data.Parking is null ? Constants.tagDestination : Constants.tagParking;
        Assert.NotEmpty(run.Runtime.FindGameObjectsWithTag(finishTag));
        // The tag search covers the whole runtime, so the count is narrowed to objects below the
        // level's own root.
        Assert.Equal(data.Obstacles.Count, run.Runtime.FindGameObjectsWithTag(Constants.tagObstacle).Count(o => o.Transform.IsChildOf(level.Objects.Root.Transform)));
        Assert.Equal(data.TimeBonuses.Count, run.Runtime.FindGameObjectsWithTag(Constants.tagTimeIncPoint).Count);
        if (data.PassengerGroups.Count > 0)
        {
            // OK also shows the first waiting group, whose stop is the arrow's target.
            Assert.NotEmpty(run.Runtime.FindGameObjectsWithTag(Constants.tagPassengersPoint));
            Assert.Same(level.Objects.Groups[0].Waiting.Transform, level.Passengers.Arrow!.GetComponent<ArrowPointing>()!.target);
        }

        // Each vehicle kind brings its own parts: a hitch and an active trailer, or a visible load
        // of the variant in the data. Any other kind must have no load component.
        switch (data.Vehicle.Kind)
        {
            case VehicleKind.TrailerTruck:
                Assert.NotNull(level.Vehicle.GetComponent<TrailerHitch>());
                Assert.True(level.Trailer!.ActiveInHierarchy);
                Assert.Equal(VehicleTriggerHandler.Type.trailer, level.Triggers.type);
                break;
            case VehicleKind.Truck:
                Assert.Equal(data.Vehicle.LoadVariant, level.Vehicle.GetComponent<TruckLoad>()!.LoadVariant);
                Assert.True(level.Vehicle.GetComponent<TruckLoad>()!.ShownLoad!.ActiveInHierarchy);
                break;
            default:
                Assert.Null(level.Vehicle.GetComponent<TruckLoad>());
                break;
        }
    }

    [Fact]
    public void The_driving_display_of_the_scene_pauses_and_is_refused_once_the_level_ends()
    {
        using var run = new GamePlayRun(0, autopilot: false);
        var ui = run.Runtime.UI;
        // Returns false when the object or its button is missing as well as when the click is
        // refused, so a true result proves the button was there. Layout runs first because the
        // screens change between clicks.
        bool Click(string name)
        {
            ui.Layout(force: true);
            return ui.FindUiObject(name)?.GetComponent<Engine.UI.Button>()?.Click() == true;
        }
        bool Shown(string name)
        {
            ui.Layout(force: true);
            return ui.FindUiObject(name) is not null;
        }
        run.Frames(1);
        Assert.True(Click(GamePlayScreens.OkButton));
        run.Frames(2);

        Assert.True(Click(GamePlayScreens.VehiclePauseButton));
        Assert.True(Shown(GamePlayScreens.PauseScreenName));
        Assert.Equal(0f, run.Runtime.Time.TimeScale);
        // The driving display goes away while the pause screen is up, so pause cannot be clicked
        // twice.
        Assert.False(Shown(GamePlayScreens.VehiclePauseButton));
        Assert.True(Click(GamePlayScreens.ResumeButton));
        Assert.Equal(1f, run.Runtime.Time.TimeScale);

        run.Level.Manager.GameComplete();
        run.Frames(30);
        // Half a second after completion the button still takes the click, but no pause screen
        // opens and time keeps running.
        Assert.True(Click(GamePlayScreens.VehiclePauseButton));
        Assert.False(Shown(GamePlayScreens.PauseScreenName));
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        // Together with the 30 frames before, this makes 2.5 s after completion, by when the Next
        // button must be showing.
        run.Frames(120);
        Assert.True(Shown(GamePlayScreens.NextButton));
        Assert.False(Shown(GamePlayScreens.PauseScreenName));
    }

    [Fact]
    public void The_horn_sounds_once_per_press()
    {
        using var run = new GamePlayRun(0, autopilot: false);
        var sound = SoundController.Create(run.Runtime);
        run.Runtime.Preferences.SetInt("Sound", 1);
        run.Frames(1);
        run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Engine.UI.Button>()!.Click();
        run.Frames(1);
        var plays = 0;
        // Clearing the clip means that any clip found later was set by a horn press.
        sound.audioSource!.Clip = null;
        run.Level.Controller.HornPressed += () => plays++;
        // A click on the on-screen horn reaches the vehicle, which reports the press; nothing else sounds it.
        run.Runtime.UI.FindUiObject(GamePlayScreens.VehicleHornButton)!.GetComponent<Engine.UI.Button>()!.Click();
        // No frame has run since the click, and the click by itself has set no clip.
        Assert.Null(sound.audioSource.Clip);
        run.Level.Controller.SoundHorn();
        // The counter covers the click and the direct call together, so 1 shows that the click did
        // not raise the event on the spot.
        Assert.Equal(1, plays);
        Assert.Same(sound.horn, sound.audioSource.Clip);
    }
}
