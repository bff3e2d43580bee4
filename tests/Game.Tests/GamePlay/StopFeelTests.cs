/*
 * Places the bus by hand at a stop in a running level, steps the game frame by frame at sixty
 * frames a second, and checks what the player would then read and see. Every test starts its own
 * GamePlayRun, lets it settle for 30 frames and reads results from the message log, the display,
 * the doors and the passenger figures. Place sets a pose at rest, Launch builds on it to give a
 * rolling start, and HardBrake builds on Launch. Tests that need passengers on board first stand
 * in the bay for 180 frames, since boarding happens only through the game's own stop logic.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// A stop as a player feels it: the word on how well the bus stands, the doors opening and shutting,
/// the passengers walking in and out, and their say on the ride.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class StopFeelTests
{
    /// <summary>
    /// Counted from one, as the player sees it, while GamePlayRun takes an index from zero, so the
    /// tests pass 3 to start level 4.
    /// </summary>
    private const int FirstPassengerLevel = 4;

    /// <summary>Puts the bus at rest with its middle at (along, across) from the bay's centre, turned <paramref name="yaw"/> degrees off the bay.</summary>
    private static void Place(GamePlayRun run, Pose bay, float along, float across = 0f, float yaw = 0f)
    {
        // Forward is a flat vector whose second part is the world's Z. Turning it to (f.Y, -f.X)
        // gives the right-hand side: a bay heading along +Z has forward (0, 1) and right (1, 0),
        // so a positive across puts the bus to the right of the bay's centre.
        var f = bay.Forward;
        var right = new Vector2(f.Y, -f.X);
        var p = new Vector2(bay.X, bay.Z) + f * along + right * across;
        var v = run.Level.Vehicle.Transform;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (bay.Heading + yaw) * MathUtil.Deg2Rad);
        // The bus keeps the height it already rests at, because the bay's pose supplies only X, Z
        // and a heading.
        v.SetPositionAndRotation(new Vector3(p.X, v.Position.Y, p.Y), rotation);
        // Moving the transform leaves the body's speed to be dealt with separately. Without this a
        // bus that was still rolling would not be standing where the test put it.
        run.Level.Vehicle.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Copies the texts into a new list, so a log taken earlier does not show messages that arrive
    /// later. Take it again after stepping more frames.
    /// </summary>
    private static List<string> Log(GamePlayRun run) => [.. run.Runtime.Local<MessageLog>().Lines.Select(l => l.Text)];

    private static Pose Stop(GamePlayRun run) => run.Level.Data.PassengerGroups[0].Stop;

    /// <summary>
    /// The second row strays in all three measures at once and is still perfect. Each of the last
    /// three rows spoils just one of them, 3.5 m along, 1 m across or 9 degrees of turn, to show
    /// that any one alone lowers the word to good. The exact limits between these values are not
    /// pinned down here.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, StopJudge.PerfectText)]
    [InlineData(1.2f, -0.4f, 4f, StopJudge.PerfectText)]
    [InlineData(-3.5f, 0f, 0f, StopJudge.GoodText)]
    [InlineData(0f, 1.0f, 0f, StopJudge.GoodText)]
    [InlineData(0f, 0f, 9f, StopJudge.GoodText)]
    public void Standing_in_the_bay_is_a_good_stop_and_near_its_middle_and_square_a_perfect_one(float along, float across, float yaw, string said)
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        Place(run, Stop(run), along, across, yaw);
        run.Frames(30);
        var log = Log(run);
        Assert.Contains(said, log);
        Assert.Contains(said, run.Level.Feedback.Shown);
        // The two words exclude each other, and the one given must be logged exactly once although
        // the bus goes on standing there frame after frame.
        var other = said == StopJudge.PerfectText ? StopJudge.GoodText : StopJudge.PerfectText;
        Assert.DoesNotContain(other, log);
        Assert.Single(log, l => l == said);
    }

    [Fact]
    public void Rolling_through_the_bay_or_standing_outside_it_says_nothing()
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        var bay = Stop(run);
        var body = run.Level.Vehicle.GetComponent<Rigidbody>()!;
        Place(run, bay, -11f);
        run.Frames(60);
        // At 7 km/h, about 1.94 m/s, these four seconds carry the bus some 7.8 m, from 11 m before
        // the bay's centre to about 3 m before it, which is inside. The speed is written anew
        // before every frame so that nothing can slow the bus to a stand.
        for (var i = 0; i < 240; i++)
        {
            // Slow enough to count in the bay, but never standing.
            body.Velocity = new Vector3(bay.Forward.X, 0f, bay.Forward.Y) * (7f / 3.6f);
            run.Frames(1);
        }
        Assert.False(Log(run).Contains(StopJudge.GoodText), string.Join(" | ", Log(run)));
        Assert.DoesNotContain(StopJudge.PerfectText, Log(run));
        // Shows that the bus did get into the bay. Without this the silence checked above could
        // just mean that it never reached it.
        Assert.Contains(Log(run), l => l == DrivingFeedback.BoardStay);
    }

    /// <summary>
    /// Throws when the leaf is missing, so a changed bus model fails with a clear reason instead of
    /// a null reference later on.
    /// </summary>
    private static Transform DoorLeaf(GamePlayRun run) =>
        run.Level.Vehicle.Transform.FindDescendant("Door Leaf") ?? throw new InvalidOperationException("the bus has no door leaves");

    [Fact]
    public void The_doors_open_while_the_bus_stands_at_the_stop_close_after_and_never_stay_open_on_the_move()
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        var doors = run.Level.Vehicle.GetComponent<VehicleDoors>()!;
        var leaf = DoorLeaf(run);
        // A local position, taken before the doors first move. It stays comparable after the bus
        // has been moved to another stop.
        var closed = leaf.LocalPosition;
        Place(run, Stop(run), 0f);
        run.Frames(45);
        Assert.Equal(1f, doors.Openness);
        // Open on the kerb side: the leaf stands out of the body's right and has slid along it.
        Assert.True(leaf.LocalPosition.X - closed.X > 0.05f, "the leaf did not push out");
        Assert.True(MathF.Abs(leaf.LocalPosition.Z - closed.Z) > 0.3f, "the leaf did not slide open");

        // Boarded, and the bus still standing: the doors close by themselves before it goes.
        run.Frames(3 * 60);
        // Confirms that boarding is over while the bus has not moved, so the closing checked next
        // comes from the doors themselves and not from driving off.
        Assert.False(run.Level.Objects.Groups[0].Waiting.ActiveSelf);
        Assert.Equal(0f, doors.Openness);
        Assert.Equal(closed, leaf.LocalPosition);

        // At the drop-off they open again; driving off shuts them at once.
        Place(run, run.Level.Data.PassengerGroups[0].DropOff, 0f);
        run.Frames(40);
        Assert.Equal(1f, doors.Openness);
        run.Level.Controller.SetInput(1f, 0f, 0f);
        // Checked after every single frame: as soon as the speed is above 0.5 km/h the leaf must
        // already be exactly in its closed place, with no time allowed for sliding shut.
        for (var i = 0; i < 90; i++)
        {
            run.Frames(1);
            if (run.Level.Controller.SpeedKmh > 0.5f)
            {
                Assert.Equal(0f, doors.Openness);
                Assert.Equal(closed, leaf.LocalPosition);
            }
        }
        // Makes sure the bus really drove off. If it had stayed put, the checks inside the loop
        // would never have run.
        Assert.True(run.Level.Controller.SpeedKmh > 5f);
    }

    [Fact]
    public void Waiting_passengers_walk_to_the_door_and_in_and_at_the_drop_off_walk_out_of_it()
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        var group = run.Level.Objects.Groups[0];
        var figures = group.Waiting.GetComponentsInChildren<CharacterPose>().Select(p => p.Transform).ToArray();
        Assert.NotEmpty(figures);
        // The places must be noted before the bus arrives, because boarding moves these same
        // figures.
        var homes = figures.Select(f => f.Position).ToArray();
        Place(run, Stop(run), 0f);
        var doors = run.Level.Vehicle.GetComponent<VehicleDoors>()!;
        // Doorways are given in the vehicle's own space and turned into world points at the moment
        // of the call. Call it only after placing the bus, and again after each move, or it
        // returns a door where the bus used to be.
        Vector3 Door(Vector3 near) => doors.Doorways.Select(d => run.Level.Vehicle.Transform.TransformPoint(d))
            .OrderBy(d => Vector3.DistanceSquared(d, near)).First();
        // Leaves out height, so a step between the ground and the door does not count as distance.
        static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

        var first = figures[0];
        var door = Door(homes[0]);
        var distances = new List<float> { Flat(homes[0], door) };
        var hiddenWhileWaiting = false;
        // Follows the first figure until its whole group is hidden, for 70 frames at most. The
        // second look at the group after stepping keeps its final disappearance from being taken
        // for the first passenger going through the door alone.
        for (var i = 0; i < 70 && group.Waiting.ActiveSelf; i++)
        {
            run.Frames(1);
            if (!group.Waiting.ActiveSelf) break;
            if (first.GameObject.ActiveSelf) distances.Add(Flat(first.Position, door));
            else hiddenWhileWaiting = true;
        }
        // Nearer the door a third of the way, nearer still two thirds of the way, and through it by the end.
        var said = string.Join(" ", distances.Select(d => d.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(distances.Count > 6, said);
        // With 30 samples this compares sample 10 with the start, and the next line the lowest
        // from sample 10 on with sample 10. Each must gain over 0.3 m, so a figure that stands
        // still and then jumps to the door late fails.
        Assert.True(distances[distances.Count / 3] < distances[0] - 0.3f, said);
        Assert.True(distances.Skip(distances.Count / 3).Min() < distances[distances.Count / 3] - 0.3f, said);
        Assert.True(distances.Min() < 0.2f, said);
        Assert.True(hiddenWhileWaiting, "the first passenger was not hidden once through the door");

        // Back at their places, shown, for the next time the group waits.
        run.Frames(90);
        // ActiveSelf is a figure's own flag, so it can be true while the waiting group above it is
        // hidden.
        for (var i = 0; i < figures.Length; i++)
        {
            Assert.True(figures[i].GameObject.ActiveSelf);
            Assert.True(Flat(figures[i].Position, homes[i]) < 0.01f);
        }

        // The drop-off: the group's figures come out of the door and walk to their places.
        var arrived = group.Arrived.GetComponentsInChildren<CharacterPose>(includeInactive: true).Select(p => p.Transform).ToArray();
        var arrivedHomes = arrived.Select(f => f.Position).ToArray();
        Place(run, run.Level.Data.PassengerGroups[0].DropOff, 0f);
        var outDoor = Door(arrivedHomes[0]);
        for (var i = 0; i < 3 * 60 && !group.Arrived.ActiveSelf; i++) run.Frames(1);
        Assert.True(group.Arrived.ActiveSelf, $"nobody got off: riding {run.Level.Passengers.Riding} index {run.Level.Passengers.index} dropoff {group.DropOff.ActiveSelf} bay {run.Level.Triggers.StopBay?.Name} stopping {run.Level.Triggers.StoppingInBay} log {string.Join(" | ", Log(run))}");
        run.Frames(10);
        var seen = arrived.Where(a => a.GameObject.ActiveSelf).ToArray();
        Assert.NotEmpty(seen);
        // Ten frames after the group appears, at least one visible figure must be over 0.3 m
        // nearer the door than its final place is, which shows it set out from the door.
        Assert.True(seen.Any(a => Flat(a.Position, outDoor) < Flat(arrivedHomes[Array.IndexOf(arrived, a)], outDoor) - 0.3f),
            "nobody came out near the door");
        run.Frames(4 * 60);
        for (var i = 0; i < arrived.Length; i++)
        {
            Assert.True(arrived[i].GameObject.ActiveSelf);
            Assert.True(Flat(arrived[i].Position, arrivedHomes[i]) < 0.01f);
        }
    }

    /// <summary>Puts the bus at <paramref name="along"/> from the bay, rolling along it at <paramref name="kmh"/>.</summary>
    private static void Launch(GamePlayRun run, Pose bay, float along, float kmh)
    {
        Place(run, bay, along);
        // A placement is a fresh start at rest: the speed is given once the vehicle has taken it.
        run.Frames(2);
        // Divides by 3.6 to turn km/h into m/s: 40 km/h becomes about 11.1.
        run.Level.Vehicle.GetComponent<Rigidbody>()!.Velocity = new Vector3(bay.Forward.X, 0f, bay.Forward.Y) * (kmh / 3.6f);
    }

    /// <summary>Drives the bus straight at 40 km/h along the open road, then stands on the brake.</summary>
    private static float HardBrake(GamePlayRun run)
    {
        var bay = run.Level.Data.PassengerGroups[0].DropOff;
        // Starting 120 m before the drop-off leaves room to brake well short of that bay, so no
        // stop there mixes into the result.
        Launch(run, bay, -120f, 40f);
        run.Level.Controller.SetInput(0.6f, 0f, 0f);
        run.Frames(30);
        run.Level.Controller.SetInput(-1f, 1f, 0f);
        var comfort = run.Level.Vehicle.GetComponent<RideComfort>()!;
        var most = 0f;
        for (var i = 0; i < 3 * 60; i++)
        {
            run.Frames(1);
            most = MathF.Max(most, comfort.Slowing);
        }
        // The highest slowing seen in the three seconds, which lets the caller check that the
        // braking was sharp whether or not anyone was on board.
        return most;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sharp_brake_with_passengers_on_board_says_careful_and_without_them_nothing(bool carrying)
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        if (carrying)
        {
            Place(run, Stop(run), 0f);
            run.Frames(3 * 60);
            Assert.True(run.Level.Passengers.Riding);
        }
        var most = HardBrake(run);
        Assert.True(run.Level.Controller.SpeedKmh < 1f, "the bus did not stop");
        // Checked for the empty bus too, so its silence is down to having no passengers and not to
        // a softer brake.
        Assert.True(most > RideComfort.SharpBrake, $"slowed at most {most:0.0} m/s²");
        Assert.Equal(carrying, Log(run).Contains(RideComfort.CarefulText));
        Assert.Equal(carrying ? 1 : 0, RideComfort.For(run.Runtime).Bumps);
    }

    [Fact]
    public void A_gentle_stop_with_passengers_says_nothing()
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        Place(run, Stop(run), 0f);
        run.Frames(3 * 60);
        var bay = run.Level.Data.PassengerGroups[0].DropOff;
        Launch(run, bay, -120f, 40f);
        run.Level.Controller.SetInput(0f, 0.25f, 0f);
        // Eight seconds is enough only if the quarter brake averages about 1.4 m/s² from 11.1 m/s;
        // the check below catches a bus still rolling.
        run.Frames(8 * 60);
        Assert.True(run.Level.Controller.SpeedKmh < 1f, "the bus did not stop");
        Assert.DoesNotContain(RideComfort.CarefulText, Log(run));
    }

    [Theory]
    [InlineData(0, "Smooth ride")]
    [InlineData(2, "2 bumpy moments")]
    public void The_complete_screen_shows_the_comfort_mark_of_a_ride_with_passengers(int bumps, string mark)
    {
        using var run = GamePlayRun.Started(FirstPassengerLevel - 1, settleFrames: 30);
        Place(run, Stop(run), 0f);
        run.Frames(3 * 60);
        // Set directly after boarding, so the wording is tested without having to drive that many
        // rough moments.
        RideComfort.For(run.Runtime).Bumps = bumps;
        run.Level.Manager.GameComplete();
        run.Frames(120);
        run.Runtime.UI.Layout(force: true);
        var text = run.Runtime.UI.FindUiObject(GamePlayScreens.CompleteComfortTextName);
        Assert.NotNull(text);
        Assert.True(text!.ActiveInHierarchy, "the comfort mark is not on the complete screen");
        Assert.Equal(mark, text.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_level_without_passengers_shows_no_comfort_mark()
    {
        using var run = GamePlayRun.Started(0, settleFrames: 30);
        run.Level.Manager.GameComplete();
        run.Frames(120);
        var text = run.Runtime.UI.FindUiObject(GamePlayScreens.CompleteComfortTextName);
        // Passes both when the text does not exist and when it exists but is hidden.
        Assert.False(text is { ActiveInHierarchy: true });
    }
}
