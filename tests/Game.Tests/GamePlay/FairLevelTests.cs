/*
 * Checks that parking and passenger stops react to where the vehicle is and how fast it moves, by
 * placing it directly instead of driving the route. Parking levels are tried first with a slanted
 * vehicle barely inside the bay, then with one standing straight in it. Passenger levels use
 * RollThrough and StandIn, which bring the vehicle over a trigger area and leave time for a
 * reaction; the stop comes before the drop-off, since passengers must be aboard before they can
 * get off. The levels are picked from the catalogue by what they contain, so a new one with
 * parking or passengers is covered without a change here.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.GamePlay;

[Collection(LevelPlay.GameStateCollection.Name)]
public class FairLevelTests
{
    /// <summary>
    /// Turns a heading in degrees into a rotation about the vertical axis; the radians come from
    /// degrees times pi over 180.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    public static TheoryData<int> ParkingLevels()
    {
        var data = new TheoryData<int>();
        for (var k = 0; k < Constants.TOTAL_LEVELS; k++)
            if (LevelCatalog.Get(k).Parking is not null) data.Add(k + 1);
        return data;
    }

    /// <summary>
    /// A vehicle put with its nose a metre into the bay's entry, 40 degrees off the bay's heading
    /// (inside the check's window), is not parked; the same vehicle straight in the bay is.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParkingLevels))]
    public void Only_a_vehicle_standing_in_the_bay_completes_the_parking(int number)
    {
        using var run = GamePlayRun.Started(number - 1);
        var level = run.Level;
        var bay = level.Data.Parking!;
        var v = level.Vehicle.Transform;
        var fp = LevelValidator.FootprintOf(level.Data.Vehicle.Kind);
        var bayForward = new Pose(0, 0, bay.Heading).Forward;
        // The forward direction turned by a quarter: a bay facing along Z, (0, 1), has its right
        // side at (1, 0).
        var bayRight = new Vector2(bayForward.Y, -bayForward.X);
        // Half the bay's length less one, back from its centre, and one to the right: in a bay 12
        // long that is 5 back, which is 1 inside the entry edge.
        var entry = new Vector2(bay.X, bay.Z) - bayForward * (bay.Length / 2f - 1f) + bayRight * 1f;
        var heading = bay.Heading - 40f;
        var forward = new Pose(0, 0, heading).Forward;
        // Steps back from the entry point by the length in front of the vehicle's origin, so the
        // nose touches that point and the body trails outside the bay.
        var centre = entry - forward * fp.Front;
        v.SetPositionAndRotation(new Vector3(centre.X, v.Position.Y, centre.Y), Yaw(heading));
        // Longer than the four seconds the well-parked vehicle gets below, so a level that does
        // not end here has not just been given too little time.
        run.Frames(60 * 5);
        Assert.False(level.Manager.IsEnding, $"level {number}: a vehicle with only its nose in the bay completed the level");

        // Takes the vehicle well away for a few frames, so the second attempt enters the bay anew
        // and does not carry on from the first.
        v.SetPositionAndRotation(new Vector3(centre.X - 30f, v.Position.Y, centre.Y - 30f), Yaw(heading));
        run.Frames(10);
        // The route's last waypoint serves as the parked position, so this also proves that
        // following the route to its end can finish the level.
        var stop = level.Data.Waypoints[^1].Point;
        v.SetPositionAndRotation(new Vector3(stop.X, v.Position.Y, stop.Y), Yaw(bay.Heading));
        run.Frames(60 * 4);
        Assert.True(level.Manager.IsEnding, $"level {number}: a vehicle parked in the bay did not complete the level");
    }

    public static TheoryData<int> PassengerLevels()
    {
        var data = new TheoryData<int>();
        for (var k = 0; k < Constants.TOTAL_LEVELS; k++)
            if (LevelCatalog.Get(k).PassengerGroups.Count > 0) data.Add(k + 1);
        return data;
    }

    /// <summary>
    /// Rolling through a stop or a drop-off at 30 km/h nobody gets on or off; standing in it they do.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassengerLevels))]
    public void Passengers_board_and_alight_only_where_the_bus_stops(int number)
    {
        using var run = GamePlayRun.Started(number - 1);
        run.Frames(30);
        var level = run.Level;
        // Single also checks that exactly one group is waiting at the start; it throws if there
        // are none or several.
        var group = level.Objects.Groups.Single(g => g.Waiting.ActiveSelf);

        RollThrough(run, group.StopTrigger);
        Assert.True(group.Waiting.ActiveSelf, $"level {number}: passengers boarded a bus rolling past at 30 km/h");
        StandIn(run, group.StopTrigger);
        Assert.False(group.Waiting.ActiveSelf, $"level {number}: nobody boarded the bus standing at the stop");
        // Boarding hands the group over: the waiting figures go and the drop-off becomes active,
        // which the second half of the test depends on.
        Assert.True(group.DropOff.ActiveSelf);

        RollThrough(run, group.DropOffTrigger);
        Assert.True(group.DropOff.ActiveSelf, $"level {number}: passengers got off a bus rolling past at 30 km/h");
        Assert.False(group.Arrived.ActiveSelf);
        StandIn(run, group.DropOffTrigger);
        Assert.False(group.DropOff.ActiveSelf, $"level {number}: nobody got off the bus standing at the drop-off");
        Assert.True(group.Arrived.ActiveSelf);
    }

    /// <summary>
    /// Rolling through a stop and then its drop-off without stopping, at walking pace, lets the
    /// passengers on and off: the whole painted bay counts, not a spot in its middle.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassengerLevels))]
    public void Passengers_board_and_alight_from_a_bus_rolling_through_at_walking_pace(int number)
    {
        using var run = GamePlayRun.Started(number - 1);
        run.Frames(30);
        var group = run.Level.Objects.Groups.Single(g => g.Waiting.ActiveSelf);

        // 6 km/h lies below the speed at which passengers ignore the bus, though the vehicle never
        // stands still inside the bay.
        RollThrough(run, group.StopTrigger, kmh: 6f);
        Assert.False(group.Waiting.ActiveSelf, $"level {number}: nobody boarded the bus rolling through the stop at walking pace");
        RollThrough(run, group.DropOffTrigger, kmh: 6f);
        Assert.True(group.Arrived.ActiveSelf, $"level {number}: nobody got off the bus rolling through the drop-off at walking pace");
    }

    /// <summary>
    /// Carries the vehicle through the area at a constant speed, then takes it away and waits, so a
    /// late reaction would still be seen by the caller.
    /// </summary>
    private static void RollThrough(GamePlayRun run, GameObject area, float kmh = 30f)
    {
        var body = run.Level.Vehicle.GetComponent<Rigidbody>()!;
        var v = run.Level.Vehicle.Transform;
        var at = area.Transform.Position;
        var forward = area.Transform.Forward;
        // Straight along the bay, from 25 m before it (10 m at walking pace) to as far past.
        var lead = kmh > 10f ? 25f : 10f;
        v.SetPositionAndRotation(new Vector3(at.X, v.Position.Y, at.Z) - forward * lead, area.Transform.Rotation);
        // Twice the lead over the speed in metres per second, at 60 frames a second: 50 m at 30
        // km/h takes 6 s, about 360 frames; 20 m at 6 km/h takes 12 s, about 720.
        var frames = (int)(2f * lead / (kmh / 3.6f) * 60f);
        for (var frame = 0; frame < frames; frame++)
        {
            // Set again before each frame, so that neither braking nor turning by the physics
            // alters the pace or the line.
            body.Velocity = forward * (kmh / 3.6f);
            body.AngularVelocity = 0f;
            run.Frames(1);
        }
        body.Velocity = Vector3.Zero;
        // Moved a further 30 m on, so the two seconds of waiting are not spent standing near the
        // area, which might count as a stop.
        v.SetPositionAndRotation(v.Position + forward * 30f, area.Transform.Rotation);
        run.Frames(2 * 60);
    }

    private static void StandIn(GamePlayRun run, GameObject area)
    {
        var v = run.Level.Vehicle.Transform;
        var at = area.Transform.Position;
        // Put almost on the area's centre and in line with it, then left without speed for three
        // seconds, enough for the group to get on or off.
        v.SetPositionAndRotation(new Vector3(at.X, v.Position.Y, at.Z) + area.Transform.Forward * 0.1f, area.Transform.Rotation);
        run.Level.Vehicle.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        run.Frames(3 * 60);
    }
}
