/*
 * Follows the guidance arrow through one delivery in each level that has passengers. The test
 * builds the level without the autopilot, dismisses the objective, then moves the vehicle by hand
 * and calls the passenger methods itself, so no driving is involved. After each change it steps a
 * few frames before measuring, and OffBy compares the arrow's heading with places taken from the
 * level data. The last stage also holds the minimap's route to the same end point.
 */
using System.Numerics;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.GamePlay;

[Collection(LevelPlay.GameStateCollection.Name)]
public class GuidanceArrowTests
{
    /// <summary>
    /// Catalog indices start at 0 but the theory is given level numbers from 1, so index 3 goes out
    /// as 4 and the test subtracts 1 again.
    /// </summary>
    public static TheoryData<int> PassengerLevels()
    {
        var data = new TheoryData<int>();
        for (var k = 0; k < Constants.TOTAL_LEVELS; k++)
            if (LevelCatalog.Get(k).PassengerGroups.Count > 0) data.Add(k + 1);
        return data;
    }

    /// <summary>Degrees between where the arrow points on the ground and the way to a place of the level data.</summary>
    private static float OffBy(GamePlayRun run, Pose place)
    {
        var arrow = run.Level.Passengers.Arrow!.Transform;
        var forward = arrow.Forward;
        // Height is dropped, so only the heading counts. The arrow must not stand exactly over the
        // place: a zero vector normalizes to NaN, and the "< 2" checks then fail.
        var pointing = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        var way = Vector2.Normalize(new Vector2(place.X - arrow.Position.X, place.Z - arrow.Position.Z));
        // Rounding can push the dot product just past 1, where Acos returns NaN; the clamp
        // prevents that.
        return MathF.Acos(Math.Clamp(Vector2.Dot(pointing, way), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Where the level ends: its finish gate, or its parking bay.</summary>
    private static Pose End(LevelData data) =>
        data.Finish is { } f ? new Pose(f.X, f.Z, f.Heading) : new Pose(data.Parking!.X, data.Parking.Z, data.Parking.Heading);

    [Theory]
    [MemberData(nameof(PassengerLevels))]
    public void The_arrow_leads_to_the_waiting_group_then_its_drop_off_then_the_finish(int number)
    {
        using var run = new GamePlayRun(number - 1, autopilot: false);
        var data = run.Level.Data;
        var passengers = run.Level.Passengers;
        // Reads the index afresh on each call and holds it to the last group: with one group, an
        // index of 1 still gives entry 0.
        PassengerGroupData Group() => data.PassengerGroups[Math.Min(passengers.index, data.PassengerGroups.Count - 1)];
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Button>()!.Click());
        run.Frames(3);

        Assert.True(passengers.Arrow!.ActiveInHierarchy);
        var stop = Group().Stop;
        Assert.True(OffBy(run, stop) < 2f, $"level {number}: the arrow is {OffBy(run, stop):0}° off the stop at ({stop.X}, {stop.Z})");

        // Boarding, with the vehicle standing elsewhere than at the start.
        run.Level.Vehicle.Transform.Position = new Vector3(stop.X, run.Level.Vehicle.Transform.Position.Y, stop.Z);
        passengers.SittingPassengersEnabling();
        run.Frames(2);
        var dropOff = Group().DropOff;
        Assert.True(OffBy(run, dropOff) < 2f, $"level {number}: the arrow is {OffBy(run, dropOff):0}° off the drop-off at ({dropOff.X}, {dropOff.Z})");

        // The level's one group delivered: on to the finish gate or the bay, not back to the stop.
        run.Level.Vehicle.Transform.Position = new Vector3(dropOff.X, run.Level.Vehicle.Transform.Position.Y, dropOff.Z);
        passengers.PassengersDestination();
        run.Frames(2);
        var end = End(data);
        Assert.True(OffBy(run, end) < 2f, $"level {number}: after the drop-off the arrow is {OffBy(run, end):0}° off the end at ({end.X}, {end.Z})");
        // Refreshed by hand so that the route and pixels read below reflect the vehicle's new
        // place.
        run.Level.Minimap.Refresh();
        var route = run.Level.Minimap.Route;
        Assert.True(route.Count >= 2, $"level {number}: no route on the map after the drop-off");
        Assert.True(Vector2.Distance(route[^1], new Vector2(end.X, end.Z)) < 0.5f,
            $"level {number}: after the drop-off the map's route ends at {route[^1]}, not at the end ({end.X}, {end.Z})");
        Assert.Equal(Minimap.TargetColor, run.Level.Minimap.PixelAt(new Vector2(end.X, end.Z)));
    }
}
