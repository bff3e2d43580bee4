/*
 * Checks the displays that guide the player: the minimap's route, the short messages and the
 * parking ring. Most tests open a level through GamePlayRun.Started, place the vehicle directly or
 * hold a key, and step frames before reading the display. The planner test needs no scene and runs
 * RoadRoute on the default town layout.
 */
using System.Numerics;
using TransitDrive.Engine.Input;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.World;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// Levels keep state in static fields of Constants, such as the current level and the hit count;
/// xUnit does not run tests of one collection in parallel, so they cannot overwrite each other's.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class GuidanceDisplayTests
{
    /// <summary>
    /// World Z becomes the vector's Y, which is why the drivable checks below pass p.Y as the
    /// second ground coordinate.
    /// </summary>
    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>The map's route runs on drivable ground from the vehicle to the arrow's target, and the map shows both ends.</summary>
    private static void AssertRouteLeadsToTarget(GamePlayRun run, string when)
    {
        var map = run.Level.Minimap;
        // The target is read from the arrow itself, not from the level data, so this checks that
        // map and arrow agree.
        var target = run.Level.Passengers.Arrow!.GetComponent<ArrowPointing>()!.target!;
        map.Refresh();
        var route = map.Route;
        var number = run.Level.Data.Number;
        Assert.True(route.Count >= 2, $"level {number} {when}: no route");
        Assert.True(Vector2.Distance(route[0], Ground(run.Level.Vehicle.Transform.Position)) < 0.5f, $"level {number} {when}: the route does not start at the vehicle");
        Assert.True(Vector2.Distance(route[^1], Ground(target.Position)) < 0.5f, $"level {number} {when}: the route ends at {route[^1]}, not at the target {Ground(target.Position)}");
        var layout = run.Level.Town.Layout;
        for (var i = 1; i < route.Count; i++)
        {
            var a = route[i - 1];
            var b = route[i];
            // Samples lie at most 1 m apart: a 2.3 m segment gives n = 3 and steps of about 0.77
            // m. Two equal points give n = 0, and the guard in the Lerp below then avoids 0/0.
            var n = (int)MathF.Ceiling(Vector2.Distance(a, b));
            for (var s = 0; s <= n; s++)
            {
                var p = Vector2.Lerp(a, b, n == 0 ? 0f : s / (float)n);
                Assert.True(layout.IsDrivable(p.X, p.Y, 0.5f), $"level {number} {when}: the route leaves the roads at {p}");
            }
        }
        Assert.Equal(Minimap.TargetColor, map.PixelAt(route[^1]));
        // Somewhere along the way the route is drawn, unless the vehicle's mark and the target's cover it all.
        var length = 0f;
        for (var i = 1; i < route.Count; i++) length += Vector2.Distance(route[i - 1], route[i]);
        var drawn = Along(route).Count(p => map.PixelAt(p) == Minimap.RouteColor);
        // A route of 30 m or more must show at least one pixel in the route's own colour; a
        // shorter one may be hidden under the two marks.
        Assert.True(drawn > 0 || length < 30f, $"level {number} {when}: the route is not drawn on the map");
    }

    /// <summary>
    /// Takes about 20 samples per segment whatever its length, so a 100 m segment is read every 5
    /// m. The end point of the last segment is not among them.
    /// </summary>
    private static IEnumerable<Vector2> Along(IReadOnlyList<Vector2> route)
    {
        for (var i = 1; i < route.Count; i++)
            for (var s = 0f; s < 1f; s += 0.05f)
                yield return Vector2.Lerp(route[i - 1], route[i], s);
    }

    [Theory]
    [MemberData(nameof(AutopilotLevelTests.Levels), MemberType = typeof(AutopilotLevelTests))]
    public void The_minimap_route_leads_to_the_current_target(int number)
    {
        using var run = GamePlayRun.Started(number - 1);
        AssertRouteLeadsToTarget(run, "at the start");
        var passengers = run.Level.Passengers;
        // Without passengers the target does not change on the way, so the first check is enough.
        if (run.Level.Data.PassengerGroups.Count == 0) return;

        // Board at the stop: the route now leads from there to the drop-off.
        var stop = run.Level.Data.PassengerGroups[passengers.index].Stop;
        var v = run.Level.Vehicle.Transform;
        // Only the ground position and heading change; keeping the current Y leaves the vehicle at
        // its standing height.
        v.SetPositionAndRotation(new Vector3(stop.X, v.Position.Y, stop.Z), stop.Rotation);
        run.Frames(2);
        passengers.SittingPassengersEnabling();
        run.Frames(2);
        AssertRouteLeadsToTarget(run, "after boarding");
    }

    [Theory]
    [InlineData(-170f, 46.5f, 94.75f, -6.25f)]
    [InlineData(178f, -83f, -161f, -113f)]
    [InlineData(-150f, -98f, 122f, -77.5f)]
    [InlineData(10f, 48f, 30f, 52f)]
    public void Road_routes_keep_to_drivable_ground(float fx, float fz, float tx, float tz)
    {
        var layout = TownLayout.Default;
        var points = new List<Vector2>();
        new RoadRoute(layout).Plan(new Vector2(fx, fz), new Vector2(tx, tz), points);
        // Exact equality: the plan has to begin and end with the very points asked for, even when
        // they lie off a lane's middle.
        Assert.Equal(new Vector2(fx, fz), points[0]);
        Assert.Equal(new Vector2(tx, tz), points[^1]);
        for (var i = 1; i < points.Count; i++)
            for (var s = 0f; s <= 1f; s += 0.01f)
            {
                var p = Vector2.Lerp(points[i - 1], points[i], s);
                Assert.True(layout.IsDrivable(p.X, p.Y, 0.5f), $"{p} is off the roads");
            }
        // No detour: at most the two legs of a rectangle round the grid beyond the straight line.
        var length = 0f;
        for (var i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
        // The bound grows with the distance along both axes: from (10, 48) to (30, 52) that is 24
        // m, so the route must stay under 1.6 * 24 + 60 = 98.4 m.
        Assert.True(length < 1.6f * (MathF.Abs(tx - fx) + MathF.Abs(tz - fz)) + 60f, $"route of {length:0} m");
    }

    [Fact]
    public void Boarding_a_bonus_a_hit_and_a_drop_off_each_show_a_message()
    {
        // Index 5 is level 6. The test reads entry 0 of its passenger groups, time bonuses and
        // obstacles, so the level must keep at least one of each.
        using var run = GamePlayRun.Started(5);
        var level = run.Level;
        var feedback = level.Feedback;
        var v = level.Vehicle.Transform;
        Assert.Empty(feedback.Shown);

        level.Passengers.SittingPassengersEnabling();
        run.Frames(1);
        Assert.Contains($"{level.Data.PassengerGroups[0].Passengers} passengers boarded", feedback.Shown);

        // Onto a time bonus.
        var bonus = level.Objects.TimeBonuses[0].Transform.Position;
        // Placed 8 m to one side first, so the vehicle comes onto the bonus from outside. A
        // physics step of 0.02 s is longer than a frame of 1/60 s, so more than one frame is
        // needed to be sure of a step.
        v.SetPositionAndRotation(new Vector3(bonus.X - 8f, v.Position.Y, bonus.Z), v.Rotation);
        run.Frames(2);
        v.SetPositionAndRotation(new Vector3(bonus.X, v.Position.Y, bonus.Z), v.Rotation);
        run.Frames(3);
        Assert.Contains("+25 s", feedback.Shown);

        // Into a cone, driving.
        var cone = level.Objects.Obstacles[0].Transform.Position;
        // A quarter turn about Y faces the vehicle along +X, straight at the cone 9 m ahead.
        v.SetPositionAndRotation(new Vector3(cone.X - 9f, v.Position.Y, cone.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        run.Runtime.Input.SetVirtualKey(Key.W, true);
        // Stops at the first hit, or after 240 frames (4 s) if nothing is struck. The text
        // expected below is built from the real count, so a second hit in the same frame does not
        // break it.
        for (var i = 0; i < 240 && Constants.obstacleHitCount == 0; i++) run.Frames(1);
        run.Runtime.Input.SetVirtualKey(Key.W, false);
        Assert.Contains($"Hit {Constants.obstacleHitCount} of 4", feedback.Shown);

        // Called where the vehicle stands, beside the cone; the message is tested here, not the
        // arrival.
        level.Passengers.PassengersDestination();
        run.Frames(1);
        Assert.Contains($"{level.Data.PassengerGroups[0].Passengers} passengers dropped off", feedback.Shown);

        // Messages are short: gone a few seconds later.
        run.Frames(60 * 3);
        Assert.Empty(feedback.Shown);
    }

    [Fact]
    public void The_parking_ring_fills_during_the_check_and_empties_when_the_vehicle_leaves()
    {
        using var run = GamePlayRun.Started(4);
        var level = run.Level;
        var bay = level.Data.Parking!;
        var v = level.Vehicle.Transform;
        Assert.False(level.Feedback.RingShown);

        // Set on the bay's middle and turned to its heading, so that the parking check can begin
        // without any driving.
        v.SetPositionAndRotation(new Vector3(bay.X, v.Position.Y, bay.Z), new Pose(bay.X, bay.Z, bay.Heading).Rotation);
        run.Frames(60);
        Assert.True(level.Feedback.RingShown);
        var third = level.Feedback.RingFill;
        // After 60 frames (1 s) the ring should be about a third full, which fits a check of
        // roughly 3 s.
        Assert.InRange(third, 0.25f, 0.42f);
        run.Frames(60);
        // Another second must add at least a quarter without filling the ring: from 0.33 the fill
        // has to land between 0.58 and 0.75, and about 0.67 is expected.
        Assert.InRange(level.Feedback.RingFill, third + 0.25f, 0.75f);

        // Leaving the bay takes the ring away.
        v.SetPositionAndRotation(new Vector3(bay.X - 40f, v.Position.Y, bay.Z + 40f), v.Rotation);
        run.Frames(3);
        Assert.False(level.Feedback.RingShown);
    }
}
