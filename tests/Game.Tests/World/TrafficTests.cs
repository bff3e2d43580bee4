/*
 * Runs the town's cars and pedestrians frame by frame and checks how they behave towards their
 * lanes, each other and the player's vehicle. Two setups serve this: a played level through
 * GamePlayRun, with its real vehicle and hit count, and BusyTown, which fills the lanes with
 * seventy cars and moves a plain box about as the player. Most car tests step until some car is in
 * the state they need, put the player near it and step again, watching that car by its index.
 * Positions are compared flat, as X and Z, through Ground and Heading.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Game.World;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World.Traffic;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.World;

/// <summary>
/// Several tests read the static Constants.obstacleHitCount, which a level running at the same time
/// could change. Classes that share an xUnit collection do not run in parallel with one another, so
/// the count a test reads comes from its own run.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public sealed class TrafficTests
{
    private static readonly TownLayout Layout = TownLayout.Default;

    /// <summary>A level with its objective dismissed, so the clock runs; the vehicle stands at its start.</summary>
    private static TrafficSystem Traffic(GamePlayRun run) => run.Level.Life!.Traffic;

    /// <summary>
    /// Drops the height; world Z becomes the Y of the flat vector. A yaw is therefore Atan2(X, Y)
    /// throughout this class, with (0, 1) giving yaw 0 and (1, 0) a quarter turn.
    /// </summary>
    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Normalised again after the height is dropped, because a tilted forward vector is shorter
    /// than one on the ground, and the dot products below are read as cosines.
    /// </summary>
    private static Vector2 Heading(Transform t) => Vector2.Normalize(new Vector2(t.Forward.X, t.Forward.Z));

    /// <summary>Whether two rectangles on the ground (centre, unit heading, half width, half length) overlap.</summary>
    private static bool Overlap(Vector2 ca, Vector2 fa, Vector2 ha, Vector2 cb, Vector2 fb, Vector2 hb)
    {
        // Separating axis test: two rectangles are apart exactly when their shadows on one of
        // their side directions do not meet. Each rectangle gives two directions, its heading f
        // and the perpendicular (f.Y, -f.X).
        Span<Vector2> axes = [fa, new Vector2(fa.Y, -fa.X), fb, new Vector2(fb.Y, -fb.X)];
        foreach (var axis in axes)
        {
            // Half the length of a rectangle's shadow on the axis; h.X is the half width and h.Y
            // the half length. With half sizes 1 and 2 it is 2 along the heading, 1 across it, and
            // about 0.71 * (2 + 1) = 2.12 at 45 degrees.
            float Reach(Vector2 f, Vector2 h) => MathF.Abs(Vector2.Dot(f, axis)) * h.Y + MathF.Abs(Vector2.Dot(new Vector2(f.Y, -f.X), axis)) * h.X;
            // One axis with a gap settles it. The comparison is strict, so rectangles whose edges
            // just meet count as overlapping.
            if (MathF.Abs(Vector2.Dot(cb - ca, axis)) > Reach(fa, ha) + Reach(fb, hb)) return false;
        }
        return true;
    }

    /// <summary>
    /// Takes each lane of the whole graph, finds the road it belongs to from the layout alone, and
    /// checks the side it runs on and where it ends.
    /// </summary>
    [Fact]
    public void Lanes_run_on_the_right_of_their_road_and_end_short_of_the_junction()
    {
        // The check that the graph has lanes comes first, since the loop below would pass without
        // testing anything on an empty one.
        var graph = LaneGraph.Build(Layout);
        Assert.NotEmpty(graph.Lanes);
        foreach (var i in graph.Lanes)
        {
            var lane = graph.Paths[i];
            var along = Vector2.Normalize(lane.End - lane.Start);
            var eastWest = MathF.Abs(along.X) > 0.9f;
            // The road's centre line beside the lane, and which side of it the lane is on.
            var centre = eastWest
                ? new Vector2(lane.Start.X, Layout.AvenueZ.MinBy(z => MathF.Abs(z - lane.Start.Y)))
                : new Vector2(Layout.StreetX.MinBy(x => MathF.Abs(x - lane.Start.X)), lane.Start.Y);
            // The centre point copies the lane's own coordinate along the road, so this offset
            // points purely across it. The cross product below then gives the side by its sign: a
            // lane heading (0, 1) with offset (2, 0) gives 0 * 0 - 1 * 2 = -2, which is the right.
            var offset = lane.Start - centre;
            var side = along.X * offset.Y - along.Y * offset.X;
            Assert.True(side < 0f, $"lane from {lane.Start} to {lane.End} runs on the left of its road");
            Assert.True(Layout.IsCarriageway(lane.Start.X, lane.Start.Y) && Layout.IsCarriageway(lane.End.X, lane.End.Y));
            var junction = graph.Junctions[lane.EndJunction];
            // A junction is a square here, so the larger of the two axis distances is compared
            // with its half size. A point is outside as soon as one axis is beyond it, even when
            // the other distance is near zero.
            Assert.True(MathF.Max(MathF.Abs(lane.End.X - junction.X), MathF.Abs(lane.End.Y - junction.Y)) > graph.JunctionHalfSize,
                "a lane ends inside the junction it stops at");
        }
    }

    /// <summary>
    /// Builds a graph for each level in the catalogue and measures from each remaining lane to each
    /// waypoint. The distance is to the waypoints themselves, not to the stretches between them.
    /// </summary>
    [Fact]
    public void Lanes_of_a_level_keep_clear_of_its_route()
    {
        foreach (var level in LevelCatalog.Load())
        {
            var graph = LaneGraph.Build(Layout, level);
            // Guards the distance check below: a graph that had dropped nearly all its lanes would
            // keep clear of the route with nothing left to test.
            Assert.True(graph.Lanes.Count > 40, $"level {level.Number} leaves only {graph.Lanes.Count} lanes");
            foreach (var i in graph.Lanes)
                foreach (var w in level.Waypoints)
                    Assert.True(graph.Paths[i].DistanceTo(w.Point) > 3.5f, $"level {level.Number}: a lane passes waypoint {w.Point}");
        }
    }

    /// <summary>
    /// One long run checks several rules at once on each frame: cars stay on their path, face along
    /// it, stand before entering a junction and never come too close to each other. The two
    /// counters at the end prove that junction entries and queues really occurred.
    /// </summary>
    [Fact]
    public void Cars_keep_their_lanes_stop_at_each_junction_and_keep_their_distance()
    {
        // A busy town, so queues form at the stop lines.
        using var test = new TestRuntime(new RuntimeOptions { Seed = 3 });
        var traffic = TownTraffic.Build(test.Runtime, Layout, LevelCatalog.Get(5), null, null, cars: 70, walkers: 0).Traffic;
        var cars = traffic.Cars.Length;
        Assert.Equal(70, cars);
        var graph = traffic.Graph;
        // Per car, the lowest speed seen in the last metre of its present lane. MaxValue means it
        // has not been seen there yet, so a car that jumps into a junction without being seen at
        // the line fails the stop check too.
        var slowestAtLine = new float[cars];
        var lastPath = new int[cars];
        Array.Fill(slowestAtLine, float.MaxValue);
        for (var i = 0; i < cars; i++) lastPath[i] = traffic.Cars[i].Path;
        var entries = 0;
        // Half the footprint with 0.25 m added on each side. Two such grown rectangles overlap
        // once the real ones are less than about 0.5 m apart, which is the distance the failure
        // message names.
        var half = new Vector2(TrafficCarModel.Footprint.X / 2f + 0.25f, TrafficCarModel.Footprint.Y / 2f + 0.25f);

        var queued = 0;
        for (var frame = 0; frame < 60 * 90; frame++)
        {
            test.Step(1, GamePlayRun.FrameSeconds);
            var state = traffic.Cars;
            for (var i = 0; i < cars; i++)
            {
                var car = state[i];
                var drawn = Ground(car.Root.Position);
                var path = graph.Paths[car.Path];
                // Compares the drawn object with the path the car's state names, so a mismatch
                // between the simulated place and the visible one shows up here. The heading check
                // below allows about 11 degrees, as cos 11.5 is close to 0.98.
                Assert.True(path.DistanceTo(drawn) < 0.05f, $"car {i} is {path.DistanceTo(drawn):F2} m off its lane");
                path.At(car.Distance, out var direction);
                Assert.True(Vector2.Dot(Heading(car.Root), direction) > 0.98f, $"car {i} does not face along its lane");
                if (!path.IsConnector)
                {
                    Assert.True(Layout.IsCarriageway(drawn.X, drawn.Y));
                    // Recorded only on lanes. On the frame a car has moved onto a connector this
                    // is skipped, so the lowest speed from the lane it just left is still there
                    // for the check below.
                    if (path.Length - car.Distance < 1f) slowestAtLine[i] = MathF.Min(slowestAtLine[i], car.Speed);
                }
                // A changed path index marks the moment of leaving a lane or connector. The stop
                // is judged first and the record reset after it; resetting earlier would wipe the
                // speed being judged. A change onto another lane resets the record without asking
                // for a stop.
                if (car.Path != lastPath[i])
                {
                    if (graph.Paths[car.Path].IsConnector)
                    {
                        Assert.True(slowestAtLine[i] < 0.1f, $"car {i} went into a junction at {slowestAtLine[i]:F1} m/s without stopping");
                        entries++;
                    }
                    slowestAtLine[i] = float.MaxValue;
                    lastPath[i] = car.Path;
                }
                for (var k = 0; k < cars; k++)
                {
                    var other = state[k];
                    if (k == i) continue;
                    // Counted before the k < i skip because the relation has a direction: car i
                    // stands and the other is less than 9 m behind it on the same path. Both
                    // orders of a pair must be tried, while the overlap check below needs each
                    // pair only once.
                    if (car.Speed < 0.05f && other.Path == car.Path && other.Distance < car.Distance && car.Distance - other.Distance < 9f) queued++;
                    if (k < i) continue;
                    Assert.False(Overlap(drawn, Heading(car.Root), half, Ground(other.Root.Position), Heading(other.Root), half),
                        $"cars {i} and {k} came within half a metre of each other");
                }
            }
        }
        // Without these two totals, a town in which cars hardly moved or never bunched up would
        // pass each check in the loop.
        Assert.True(entries >= 20, $"only {entries} junction entries");
        Assert.True(queued > 0, "no car ever waited behind another");
    }

    /// <summary>The other lane the same way along the same road, if the graph keeps one.</summary>
    private static LanePath? LaneBeside(LaneGraph graph, LanePath lane) =>
        graph.Lanes.Select(l => graph.Paths[l]).FirstOrDefault(o => o != lane && o.EndJunction == lane.EndJunction &&
            Vector2.Dot(Vector2.Normalize(o.End - o.Start), Vector2.Normalize(lane.End - lane.Start)) > 0.99f && Vector2.Distance(o.Start, lane.Start) < 4f);

    /// <summary>A car driving along a lane with room ahead, and the lane it is on; with a lane beside it if asked.</summary>
    private static (int Car, LanePath Lane) CarWithRoom(GamePlayRun run, float room, bool beside = false)
    {
        // Looks at the cars before stepping, so one that already fits is returned without running
        // a frame. Otherwise the game runs on for up to 1800 frames, and the exception below ends
        // a search that finds none.
        for (var tries = 0; tries < 60 * 30; tries++)
        {
            var cars = Traffic(run).Cars;
            for (var i = 0; i < cars.Length; i++)
            {
                var lane = Traffic(run).Graph.Paths[cars[i].Path];
                // Leaves out cars on connectors, slow or standing ones and those too near the
                // lane's end. Callers put the vehicle up to 45 m ahead, so the room they ask for
                // must be larger than that distance for the spot to lie on the lane.
                if (!lane.IsConnector && cars[i].Speed > 3f && lane.Length - cars[i].Distance > room && (!beside || LaneBeside(Traffic(run).Graph, lane) is not null)) return (i, lane);
            }
            run.Frames(1);
        }
        throw new InvalidOperationException("no car on the move");
    }

    /// <summary>Puts the player's vehicle on a lane at rest, <paramref name="distance"/> metres along it, facing along it or against it.</summary>
    private static void PlaceVehicle(GamePlayRun run, LanePath lane, float distance, bool facingTraffic)
    {
        // The lane gives the spot and its direction there; the vehicle keeps its own height, as
        // the lane is flat and knows none.
        var at = lane.At(distance, out var along);
        var facing = facingTraffic ? -along : along;
        var vehicle = run.Level.Vehicle;
        vehicle.Transform.SetPositionAndRotation(new Vector3(at.X, vehicle.Transform.Position.Y, at.Y),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Y)));
        // Any speed or spin left from before would carry the vehicle off its new spot, so both are
        // cleared. A test that wants it moving must set the velocity after this method.
        var body = vehicle.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = 0f;
    }

    /// <summary>
    /// Bumper to bumper distance: centre to centre, less half of each length. With centres 30 m
    /// apart, a car half length of 2 and a vehicle 12 long it is 30 - 2 - 6 = 22. It holds only
    /// while the two stand in line, and goes negative when they overlap.
    /// </summary>
    private static float GapToVehicle(GamePlayRun run, int car)
    {
        var state = Traffic(run).Cars[car];
        var bus = run.Level.Vehicle.Transform;
        return Vector2.Distance(state.Position, Ground(bus.Position)) - state.HalfLength - run.Level.Vehicle.GetComponent<BoxCollider>()!.Size.Z / 2f;
    }

    /// <summary>
    /// The vehicle is put down 35 m ahead of a moving car, facing the same way, and held on the
    /// brake. The car must come to rest behind it, close but without a hit.
    /// </summary>
    [Fact]
    public void A_car_brakes_for_the_player_standing_in_its_lane()
    {
        using var run = GamePlayRun.Started(0, settleFrames: 2);
        var (car, lane) = CarWithRoom(run, 45f);
        PlaceVehicle(run, lane, Traffic(run).Cars[car].Distance + 35f, facingTraffic: false);
        // Where it first comes to a stop: standing on there, it later goes round or backs off.
        float? stoppedGap = null;
        for (var i = 0; i < 60 * 12; i++)
        {
            run.Level.Controller.SetInput(0f, 1f, 0f);
            run.Frames(1);
            // Only the first stop is kept, by the null check. The loop runs its full twelve
            // seconds all the same, so the hit count below also covers what the car does
            // afterwards.
            if (stoppedGap is null && Traffic(run).Cars[car].Speed < 0.05f) stoppedGap = GapToVehicle(run, car);
        }

        Assert.Equal(0, Constants.obstacleHitCount);
        Assert.True(stoppedGap is not null, "the car did not come to a stop");
        Assert.InRange(stoppedGap.Value, 0.5f, 8f);
    }

    /// <summary>
    /// Separates the car's part from the player's: first the car must stop by itself with no hit,
    /// then the player pushes into it for five seconds, and the whole contact must count once.
    /// </summary>
    [Fact]
    public void Driving_into_a_car_counts_one_obstacle_hit()
    {
        using var run = GamePlayRun.Started(0, settleFrames: 2);
        var (car, lane) = CarWithRoom(run, 45f);
        PlaceVehicle(run, lane, Traffic(run).Cars[car].Distance + 30f, facingTraffic: true);
        // The car stops short of the vehicle coming at it...
        for (var i = 0; i < 60 * 6; i++)
        {
            run.Level.Controller.SetInput(0f, 1f, 0f);
            run.Frames(1);
        }
        // Read before the player moves, so that the single hit found later can only come from the
        // player driving into the car. The car's resting place is noted here for the same reason.
        Assert.Equal(0, Constants.obstacleHitCount);
        var stoppedAt = Traffic(run).Cars[car].Position;

        // ...and the player drives into it and keeps pushing.
        for (var i = 0; i < 60 * 5; i++)
        {
            run.Level.Controller.SetInput(0.6f, 0f, 0f);
            run.Frames(1);
        }
        // Makes sure that contact was really made, within the 0.3 m allowed, before the count and
        // the car's place are judged. The car must not have shifted by 5 cm from where it stopped.
        Assert.True(GapToVehicle(run, car) < 0.3f, $"the vehicle never reached the car ({GapToVehicle(run, car):F1} m)");
        Assert.Equal(1, Constants.obstacleHitCount);
        Assert.True(Vector2.Distance(stoppedAt, Traffic(run).Cars[car].Position) < 0.05f, "the car moved into the vehicle");
    }

    /// <summary>
    /// The speeds are in metres a second, so 36 and 72 km/h. At the higher one the vehicle covers
    /// about a third of a metre in a sixtieth of a second, which tests contact between fast movers.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void A_vehicle_coming_fast_at_a_car_meets_it_once_and_does_not_pass_through(float speed)
    {
        using var run = GamePlayRun.Started(0, settleFrames: 2);
        var (car, lane) = CarWithRoom(run, 60f);
        PlaceVehicle(run, lane, Traffic(run).Cars[car].Distance + 45f, facingTraffic: true);
        var vehicle = run.Level.Vehicle;
        // Set after PlaceVehicle, which brings the body to rest. Full drive is then held in the
        // loop, so the vehicle keeps pressing on after the first contact.
        vehicle.GetComponent<Rigidbody>()!.Velocity = vehicle.Transform.Forward * speed;
        var closest = float.MaxValue;
        for (var i = 0; i < 60 * 5; i++)
        {
            run.Level.Controller.SetInput(1f, 0f, 0f);
            run.Frames(1);
            // The gap is a plain distance, so it would grow again if the vehicle came out on the
            // far side. Keeping the smallest value catches a passage that the last frame alone
            // would not show. A value of -0.6 means 0.6 m of overlap.
            closest = MathF.Min(closest, GapToVehicle(run, car));
        }
        Assert.Equal(1, Constants.obstacleHitCount);
        Assert.True(closest > -0.6f, $"the vehicle went {-closest:F1} m into the car");
        Assert.True(GapToVehicle(run, car) < 0.3f, "the vehicle never reached the car");
    }

    public enum Blocking { NoseToNose, AcrossTheLane }

    /// <summary>
    /// The vehicle blocks the lane either facing the car or standing across it. The car must first
    /// stop, then open more than 5 m of clearance within 8 s, and its outline must never meet the
    /// vehicle's. Facing it, with a lane beside, it must also get past.
    /// </summary>
    [Theory]
    [InlineData(Blocking.NoseToNose)]
    [InlineData(Blocking.AcrossTheLane)]
    public void A_car_held_up_by_the_player_standing_in_its_way_clears_it_within_seconds_without_touching(Blocking how)
    {
        using var run = GamePlayRun.Started(0, settleFrames: 2);
        var nose = how == Blocking.NoseToNose;
        var (car, lane) = CarWithRoom(run, 45f, beside: nose);
        // A spot no other car is near, so the vehicle is not put down on one.
        for (var tries = 0; tries < 60; tries++)
        {
            var spot = lane.At(Traffic(run).Cars[car].Distance + 30f, out _);
            var cars = Traffic(run).Cars;
            // A spot is good if each other car is over 12 m from it and none is within 25 m behind
            // the chosen car on its path. The && binds tighter than the ||, so the chosen car
            // itself is exempt from both conditions.
            var clear = true;
            // And room behind the car in its lane, to back off into.
            for (var k = 0; k < cars.Length; k++)
                clear &= k == car || Vector2.Distance(cars[k].Position, spot) > 12f && !(cars[k].Path == cars[car].Path && cars[k].Distance < cars[car].Distance && cars[car].Distance - cars[k].Distance < 25f);
            if (clear) break;
            // Lets the traffic move on a little and then picks afresh, since the earlier car may
            // by now have slowed or run out of room.
            run.Frames(20);
            (car, lane) = CarWithRoom(run, 45f, beside: nose);
        }
        PlaceVehicle(run, lane, Traffic(run).Cars[car].Distance + 30f, facingTraffic: true);
        var vehicle = run.Level.Vehicle;
        if (how == Blocking.AcrossTheLane)
        {
            // No frame has run since the vehicle was placed, so this is the same point of the
            // lane, asked only for its direction. Turning that by a quarter, from (0, 1) to (1,
            // 0), gives the heading across the lane.
            lane.At(Traffic(run).Cars[car].Distance + 30f, out var along);
            vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(along.Y, -along.X));
        }
        var box = vehicle.GetComponent<BoxCollider>()!.Size;
        var carHalf = new Vector2(TrafficCarModel.Footprint.X / 2f + 0.1f, TrafficCarModel.Footprint.Y / 2f + 0.1f);
        // The gap between the car and the vehicle along the car's lane, whichever way the vehicle faces.
        float Clearance()
        {
            // The vehicle's extent is its shadow on the car's direction. One 12 m long and 2.5 m
            // wide takes up 6 m from its centre when nose to nose, but only 1.25 m when it stands
            // across the lane.
            var state = Traffic(run).Cars[car];
            var facing = Heading(vehicle.Transform);
            var extent = MathF.Abs(Vector2.Dot(facing, state.Direction)) * box.Z / 2f + MathF.Abs(facing.X * state.Direction.Y - facing.Y * state.Direction.X) * box.X / 2f;
            return Vector2.Distance(state.Position, Ground(vehicle.Transform.Position)) - state.HalfLength - extent;
        }
        float? stoppedAt = null;
        var cleared = false;
        for (var i = 0; i < 60 * 25 && !cleared; i++)
        {
            run.Level.Controller.SetInput(0f, 1f, 0f);
            run.Frames(1);
            var state = Traffic(run).Cars[car];
            Assert.False(Overlap(Ground(state.Root.Position), Heading(state.Root), carHalf, Ground(vehicle.Transform.Position), Heading(vehicle.Transform), new Vector2(box.X / 2f, box.Z / 2f)),
                "the car touched the player's vehicle");
            // Game time, so the 8 s limit does not depend on how fast the test machine runs. The
            // clock starts at the car's first standstill, and later stops do not restart it.
            var now = (float)run.Runtime.Time.Time;
            if (stoppedAt is null && state.Speed < 0.05f) stoppedAt = now;
            // Out of the way: gone round and on past it, or backed off to leave room to drive round it.
            cleared = stoppedAt is not null && Clearance() > 5f;
            // Judged only on the frame the way becomes clear. A car that never clears it falls out
            // of the loop after 1500 frames and fails the check on cleared below.
            if (cleared) Assert.True(now - stoppedAt!.Value < 8f, $"the car took {now - stoppedAt.Value:F1} s to clear the way");
        }
        Assert.True(stoppedAt is not null, "the car never stopped for the player");
        Assert.True(cleared, $"the car still stands {Clearance():F1} m from the player's vehicle");
        if (nose)
        {
            // With a lane beside it goes round: on past the vehicle.
            var passed = false;
            for (var i = 0; i < 60 * 12 && !passed; i++)
            {
                run.Level.Controller.SetInput(0f, 1f, 0f);
                run.Frames(1);
                var state = Traffic(run).Cars[car];
                // The lane vector is not normalised because only the sign matters: positive means
                // the car is now beyond the vehicle in the lane's direction. Clearance alone could
                // not tell that from having backed away.
                passed = Vector2.Dot(state.Position - Ground(vehicle.Transform.Position), lane.End - lane.Start) > 0f && Clearance() > 2f;
            }
            // Unless a car come up behind kept it from backing off far enough to swing out.
            var mine = Traffic(run).Cars[car];
            // Twice the half length is the centre distance of two equal cars standing bumper to
            // bumper, so this looks for a follower with less than CarGap + 1.5 m of free space
            // between them. The strict comparison of distances leaves out the car itself.
            var hemmed = false;
            foreach (var other in Traffic(run).Cars)
                hemmed |= other.Path == mine.Path && other.Distance < mine.Distance && mine.Distance - other.Distance < 2f * mine.HalfLength + TrafficSystem.CarGap + 1.5f;
            Assert.True(passed || hemmed, "the car backed off where it could have gone round");
        }
        Assert.Equal(0, Constants.obstacleHitCount);
    }

    /// <summary>
    /// The whole town's lanes full of cars, with a stand-in for the player's vehicle: a bus-sized
    /// kinematic box that the test places and sets moving, well away at first.
    /// </summary>
    private sealed class BusyTown : IDisposable
    {
        /// <summary>
        /// Far outside the town, so a player put here has no part in the traffic. Tests use it to
        /// take the vehicle away again.
        /// </summary>
        public static readonly Vector2 Away = new(3000f, 3000f);

        /// <summary>
        /// The player is given its box and body and moved away before the traffic is built, so the
        /// cars are set up with a complete player that is far from them all. The seed fixes the
        /// run, and with it which car a search finds.
        /// </summary>
        public BusyTown(int seed)
        {
            T = new TestRuntime(new RuntimeOptions { Seed = seed });
            Player = T.Runtime.CreateObject("Player");
            Player.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f, 3f, 12f));
            Body = Player.AddComponent<Rigidbody>(b => b.BodyType = RigidbodyType.Kinematic);
            Put(Away, Vector2.UnitY);
            Traffic = TownTraffic.Build(T.Runtime, Layout, null, Player, null, cars: 70, walkers: 0).Traffic;
        }

        public TestRuntime T { get; }
        public GameObject Player { get; }
        public Rigidbody Body { get; }
        public TrafficSystem Traffic { get; }
        public float HalfLength => Player.GetComponent<BoxCollider>()!.Size.Z / 2f;

        /// <summary>
        /// The facing must have unit length, because the velocity is that vector times the speed.
        /// Leaving the speed out also stops a player that was moving, so a single call both takes
        /// it away and brings it to rest.
        /// </summary>
        public void Put(Vector2 at, Vector2 facing, float speed = 0f)
        {
            Player.Transform.SetPositionAndRotation(new Vector3(at.X, 0f, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Y)));
            Body.Velocity = new Vector3(facing.X, 0f, facing.Y) * speed;
        }

        public void Frames(int n) => T.Step(n, GamePlayRun.FrameSeconds);

        public void Dispose() => T.Dispose();
    }

    /// <summary>A car on the move with a junction ahead, between 15 and 40 m short of its stop line.</summary>
    private static int CarNearingAJunction(BusyTown town)
    {
        for (var tries = 0; tries < 60 * 60; tries++)
        {
            var cars = town.Traffic.Cars;
            for (var i = 0; i < cars.Length; i++)
            {
                var lane = town.Traffic.Graph.Paths[cars[i].Path];
                var toLine = lane.Length - cars[i].Distance;
                // A negative EndJunction or NextPath means there is none, and such a car would
                // have nothing to enter. The distance to the line leaves the caller room to place
                // the player before the car gets there.
                if (!lane.IsConnector && lane.EndJunction >= 0 && cars[i].NextPath >= 0 && cars[i].Speed > 3f && toLine is > 15f and < 40f) return i;
            }
            town.Frames(1);
        }
        throw new InvalidOperationException("no car nearing a junction");
    }

    /// <summary>
    /// True only on a connector of the given junction. A car waiting at its stop line is still on
    /// its lane and so counts as outside.
    /// </summary>
    private static bool InJunction(BusyTown town, int car, int junction) =>
        town.Traffic.Graph.Paths[town.Traffic.Cars[car].Path] is { IsConnector: true } p && p.Junction == junction;

    /// <summary>
    /// Both cases begin with the player standing in the junction until the car waits at its line.
    /// Then the player either stays or is moved back and comes towards the junction, and the car
    /// must hold in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_waits_at_the_line_while_the_player_stands_in_the_junction_or_heads_into_it(bool heading)
    {
        using var town = new BusyTown(seed: 3);
        var car = CarNearingAJunction(town);
        var graph = town.Traffic.Graph;
        var lane = graph.Paths[town.Traffic.Cars[car].Path];
        var junction = lane.EndJunction;
        var centre = graph.Junctions[junction];
        var along = Vector2.Normalize(lane.End - lane.Start);
        // The oncoming half of the road: in the junction, but not in the car's way ahead.
        var fromCentre = lane.End - centre;
        // Removes the part along the road and mirrors what is left across the centre. With the
        // centre at (0, 0), the direction (0, 1) and a lane ending at (2, -10), the sideways part
        // is (2, 0), so the player stands at (-2, 0).
        var oncoming = centre - (fromCentre - along * Vector2.Dot(fromCentre, along));
        town.Put(oncoming, -along);

        var stood = 0;
        for (var f = 0; f < 60 * 20 && stood < 60; f++)
        {
            town.Frames(1);
            Assert.False(InJunction(town, car, junction), "the car went into the junction the player stands in");
            var state = town.Traffic.Cars[car];
            // Counts frames at rest within 0.6 m of the lane's end. Sixty are needed, which rules
            // out a brief pause or a stop further back behind another car.
            if (state.Speed < 0.05f && graph.Paths[state.Path].Length - state.Distance < 0.6f) stood++;
        }
        Assert.True(stood >= 60, "the car never stood at its stop line");

        if (heading)
        {
            // Coming at the junction from 50 m beyond it at 5 m/s: its square under eight seconds away,
            // yet outside the standing clearance for the three seconds watched.
            town.Put(oncoming + along * 50f, -along, speed: 5f);
            // In these three seconds the player comes from 50 m to about 35 m from the junction's
            // centre, so the car is held by the approach and not by a player standing near.
            for (var f = 0; f < 60 * 3; f++)
            {
                town.Frames(1);
                Assert.False(InJunction(town, car, junction), "the car went into the junction the player is heading for");
            }
        }
        else
        {
            for (var f = 0; f < 60 * 3; f++)
            {
                town.Frames(1);
                Assert.False(InJunction(town, car, junction), "the car went into the junction the player stands in");
            }
        }

        // With the player gone, the car goes.
        town.Put(BusyTown.Away, Vector2.UnitY);
        // Without this last part, a car that had simply got stuck would satisfy the waiting checks
        // above.
        var went = false;
        for (var f = 0; f < 60 * 10 && !went; f++)
        {
            town.Frames(1);
            went = InJunction(town, car, junction);
        }
        Assert.True(went, "the car did not go once the player had left");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_at_the_line_gives_way_to_the_player_indicating_a_turn_into_the_junction(bool indicating)
    {
        using var town = new BusyTown(seed: 3);
        // Added in both cases, so that the two runs differ only in whether the signal is on.
        var indicators = town.Player.AddComponent<VehicleIndicators>();
        var car = CarNearingAJunction(town);
        var graph = town.Traffic.Graph;
        var lane = graph.Paths[town.Traffic.Cars[car].Path];
        var junction = lane.EndJunction;
        var centre = graph.Junctions[junction];
        var along = Vector2.Normalize(lane.End - lane.Start);
        var fromCentre = lane.End - centre;
        var oncoming = centre - (fromCentre - along * Vector2.Dot(fromCentre, along));
        // Standing on the far side, facing the junction, beyond the clearance a standing player holds
        // the junction by, yet near enough for a signal to count.
        var gap = graph.JunctionHalfSize + town.HalfLength + TrafficSystem.PlayerJunctionClearance + 6f;
        // Guards the placement against changed constants: nose to junction edge is
        // PlayerJunctionClearance + 6 m, and that must stay below the signal's reach or the
        // indicating case would prove nothing.
        Assert.True(gap - graph.JunctionHalfSize - town.HalfLength < TrafficSystem.PlayerSignalReach);
        town.Put(oncoming + along * gap, -along);
        if (indicating) indicators.Indicate(VehicleIndicators.Side.Left);

        var went = false;
        for (var f = 0; f < 60 * 12 && !went; f++)
        {
            town.Frames(1);
            went = InJunction(town, car, junction);
        }
        // Not indicating, the loop must have ended early with the car in the junction; indicating,
        // it must have used up all 720 frames with the car still outside.
        Assert.Equal(!indicating, went);
        if (!indicating) return;

        // The signal off, the car goes.
        indicators.Indicate(VehicleIndicators.Side.None);
        for (var f = 0; f < 60 * 10 && !went; f++)
        {
            town.Frames(1);
            went = InJunction(town, car, junction);
        }
        Assert.True(went, "the car did not go once the player stopped indicating");
    }

    /// <summary>
    /// The counterpart of the waiting tests: a player close to the junction but behind the car must
    /// not hold it, or both would wait for each other.
    /// </summary>
    [Fact]
    public void A_car_at_the_line_with_the_player_waiting_behind_it_goes_on_into_the_junction()
    {
        using var town = new BusyTown(seed: 3);
        var car = CarNearingAJunction(town);
        var graph = town.Traffic.Graph;
        var junction = graph.Paths[town.Traffic.Cars[car].Path].EndJunction;
        var stood = false;
        for (var f = 0; f < 60 * 20 && !stood; f++)
        {
            town.Frames(1);
            var s = town.Traffic.Cars[car];
            stood = s.Speed < 0.05f && graph.Paths[s.Path].Length - s.Distance < 0.6f;
        }
        Assert.True(stood, "the car never stood at its stop line");

        // The player's vehicle pulls up behind it, well inside the distance at which cars wait for a player at the junction.
        var state = town.Traffic.Cars[car];
        // The centres are set both half lengths plus 1 m apart, which leaves 1 m between the
        // player's nose and the car's tail, both facing the same way.
        town.Put(state.Position - state.Direction * (state.HalfLength + town.HalfLength + 1f), state.Direction);
        var went = false;
        for (var f = 0; f < 60 * 15 && !went; f++)
        {
            town.Frames(1);
            went = InJunction(town, car, junction);
        }
        Assert.True(went, "the car waits at the line for the player waiting behind it");
    }

    [Fact]
    public void A_car_the_player_touches_stands_still_and_drives_on_once_free()
    {
        using var town = new BusyTown(seed: 5);
        var car = -1;
        for (var tries = 0; tries < 60 * 60 && car < 0; tries++)
        {
            town.Frames(1);
            var cars = town.Traffic.Cars;
            for (var i = 0; i < cars.Length && car < 0; i++)
            {
                var lane = town.Traffic.Graph.Paths[cars[i].Path];
                // At least 40 m of free lane ahead makes it unlikely that a halt in the next two
                // seconds comes from the junction rather than from the player.
                if (!lane.IsConnector && cars[i].Speed > 5f && lane.Length - cars[i].Distance > 40f) car = i;
            }
        }
        Assert.True(car >= 0, "no car on the move");

        // The player's nose against the car's tail, so nothing of it lies ahead of the car.
        var state = town.Traffic.Cars[car];
        // A gap of 0.2 m is close enough to count as touching. The car was doing over 5 m/s, so
        // without reacting it would cover some 10 m in the two seconds that follow, against the
        // 0.3 m allowed.
        town.Put(state.Position - state.Direction * (state.HalfLength + town.HalfLength + 0.2f), state.Direction);
        var touchedAt = state.Position;
        town.Frames(60 * 2);
        var moved = Vector2.Distance(touchedAt, town.Traffic.Cars[car].Position);
        Assert.True(moved < 0.3f, $"the car drove {moved:F1} m on after the player touched it");

        town.Put(BusyTown.Away, Vector2.UnitY);
        town.Frames(60 * 3);
        Assert.True(Vector2.Distance(touchedAt, town.Traffic.Cars[car].Position) > 3f, "the car stayed put once free");
    }

    /// <summary>
    /// The player stands in the neighbouring lane, either 15 m ahead of the car or level with it,
    /// and leans towards the car's lane. The chosen car must squeeze by within 12 s, and for 40 s
    /// no car may touch the player or stay standing beside it.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(0f)]
    public void Cars_edge_past_the_player_standing_partly_in_their_lane_and_never_wait_beside_it(float ahead)
    {
        using var town = new BusyTown(seed: 5);
        var graph = town.Traffic.Graph;
        var car = -1;
        var beside = default(LanePath);
        for (var tries = 0; tries < 60 * 60 && car < 0; tries++)
        {
            town.Frames(1);
            var cars = town.Traffic.Cars;
            for (var i = 0; i < cars.Length && car < 0; i++)
            {
                var lane = graph.Paths[cars[i].Path];
                if (lane.IsConnector || cars[i].Speed < 5f || lane.Length - cars[i].Distance < 50f) continue;
                beside = LaneBeside(graph, lane);
                if (beside is null) continue;
                // Not where the player's vehicle would be put down on another car.
                var spot = beside.At(cars[i].Distance + ahead, out _);
                var clear = true;
                for (var k = 0; k < cars.Length; k++) clear &= k == i || Vector2.Distance(cars[k].Position, spot) > 9f;
                if (clear) car = i;
            }
        }
        Assert.True(car >= 0, "no car on the move beside another lane");
        var state = town.Traffic.Cars[car];
        // In the lane beside, ahead of the car or right beside it, a metre over towards the car's lane: a car can only just get by.
        var at = beside!.At(state.Distance + ahead, out var along);
        // Both points lie at the same distance along their lanes, so the difference points from
        // the neighbouring lane to the car's. Normalised, it shifts the player by exactly one
        // metre that way.
        var toCar = state.Position - beside.At(state.Distance, out _);
        town.Put(at + Vector2.Normalize(toCar) * 1f, along);
        var half = new Vector2(TrafficCarModel.Footprint.X / 2f + 0.05f, TrafficCarModel.Footprint.Y / 2f + 0.05f);
        // Half the width and half the length of the BusyTown box. The 1.25 is written out here, so
        // it must follow if that box's 2.5 m width changes.
        var player = new Vector2(1.25f, town.HalfLength);
        var passed = false;
        var standing = new float[town.Traffic.Cars.Length];
        for (var f = 0; f < 60 * 40; f++)
        {
            town.Frames(1);
            var cars = town.Traffic.Cars;
            for (var i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                var drawn = Ground(c.Root.Position);
                Assert.False(Overlap(drawn, Heading(c.Root), half, Ground(town.Player.Transform.Position), Heading(town.Player.Transform), player),
                    $"car {i} ran into the player's vehicle");
                var rel = drawn - Ground(town.Player.Transform.Position);
                // Alongside means that the two lengths overlap in the lane's direction and the
                // centres are under 5 m apart across it.
                var alongside = MathF.Abs(Vector2.Dot(rel, along)) < town.HalfLength + c.HalfLength && MathF.Abs(rel.X * along.Y - rel.Y * along.X) < 5f;
                // A car queued behind another is waiting for that one, not for the player.
                var queued = false;
                for (var k = 0; k < cars.Length; k++)
                    queued |= k != i && cars[k].Path == c.Path && cars[k].Distance > c.Distance && cars[k].Distance - c.Distance < 2f * c.HalfLength + TrafficSystem.CarGap + 2f;
                // Seconds in one unbroken wait: moving, leaving the player's side or queuing
                // behind another car sets it back to zero. Short separate stops therefore do not
                // add up towards the limit.
                standing[i] = alongside && !queued && c.Speed < 0.05f ? standing[i] + GamePlayRun.FrameSeconds : 0f;
                Assert.True(standing[i] < TrafficSystem.Patience + 3f, $"car {i} has stood beside the player's vehicle for {standing[i]:F1} s");
            }
            var mine = town.Traffic.Cars[car];
            // Once true it stays true, because the car may later turn off and no longer lie beyond
            // the player in this direction.
            passed |= Vector2.Dot(Ground(mine.Root.Position) - Ground(town.Player.Transform.Position), along) > town.HalfLength + mine.HalfLength + 1f;
            if (f == 60 * 12) Assert.True(passed, "the car did not get past the player's vehicle within 12 s");
        }
    }

    [Fact]
    public void Cars_far_from_the_player_keep_their_pace()
    {
        // No player at all: every car is far from it.
        using var test = new TestRuntime(new RuntimeOptions { Seed = 5 });
        // A single car and no walkers, so neither a queue nor a crossing car can slow it down.
        var traffic = TownTraffic.Build(test.Runtime, Layout, LevelCatalog.Get(5), null, null, cars: 1, walkers: 0).Traffic;
        // The loop has no bound of its own; the assertion inside ends it after 7200 frames without
        // a clear run.
        for (var tries = 0; ; tries++)
        {
            Assert.True(tries < 60 * 120, "the car never had a clear run at lane speed");
            test.Step(1, GamePlayRun.FrameSeconds);
            var car = traffic.Cars[0];
            var lane = traffic.Graph.Paths[car.Path];
            if (lane.IsConnector || car.Speed < TrafficSystem.LaneSpeed - 0.01f || lane.Length - car.Distance < 15f) continue;
            var from = Ground(car.Root.Position);
            test.Step(60, GamePlayRun.FrameSeconds);
            // Still on the same path, so the straight distance measured next lies along one lane.
            // Over 60 frames, one second, the metres covered equal the speed and can be compared
            // with LaneSpeed directly.
            Assert.Equal(car.Path, traffic.Cars[0].Path);
            Assert.InRange(Vector2.Distance(from, Ground(traffic.Cars[0].Root.Position)), TrafficSystem.LaneSpeed - 0.5f, TrafficSystem.LaneSpeed + 0.5f);
            return;
        }
    }

    /// <summary>
    /// Derives each walker's real direction from two successive positions and compares it with the
    /// way its figure faces.
    /// </summary>
    [Fact]
    public void Pedestrians_face_the_way_they_walk()
    {
        using var run = GamePlayRun.Started(14, settleFrames: 2);
        var people = run.Level.Life!.Pedestrians;
        var last = new Vector2[people.Walkers.Length];
        var sense = new float[last.Length];
        for (var i = 0; i < last.Length; i++) (last[i], sense[i]) = (Ground(people.Walkers[i].Root.Position), people.Walkers[i].Sense);
        var checkedSteps = 0;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            run.Frames(1);
            for (var i = 0; i < last.Length; i++)
            {
                var root = people.Walkers[i].Root;
                var now = Ground(root.Position);
                var step = now - last[i];
                last[i] = now;
                // The position and sense are stored before the skip below. If skipped frames left
                // them stale, the next step would be measured across the turn and would look
                // sideways or backwards.
                var turned = people.Walkers[i].Sense != sense[i];
                sense[i] = people.Walkers[i].Sense;
                // Steps that end at a turn, or are too short to give a heading, say nothing.
                if (turned || step.Length() < 0.01f) continue;
                Assert.True(Vector2.Dot(Vector2.Normalize(step), Heading(root)) > 0.99f, $"pedestrian {i} walks backwards or sideways");
                // Counts the steps that were really compared, since walkers that stood still would
                // be skipped on each frame and pass unseen.
                checkedSteps++;
            }
        }
        Assert.True(checkedSteps > 1000);
    }

    [Fact]
    public void Pedestrians_walk_the_pavements_clear_of_roads_posts_and_walls()
    {
        using var run = GamePlayRun.Started(14, settleFrames: 2);
        var walkers = run.Level.Life!.Pedestrians.Walkers.Length;
        Assert.True(walkers >= 20);
        var start = new Vector2[walkers];
        for (var i = 0; i < walkers; i++) start[i] = Ground(run.Level.Life.Pedestrians.Walkers[i].Root.Position);
        var hits = new List<Collider>();
        var walked = new float[walkers];
        // Samples each tenth frame, 240 times over 2400 frames, which keeps the collider query for
        // each walker affordable over a long walk.
        for (var frame = 0; frame < 60 * 40; frame += 10)
        {
            run.Frames(10);
            var state = run.Level.Life.Pedestrians.Walkers;
            for (var i = 0; i < walkers; i++)
            {
                var p = state[i].Root.Position;
                Assert.False(Layout.IsCarriageway(p.X, p.Z), $"a pedestrian is on the road at {p}");
                Assert.Equal(TownLayout.PavementLevel, Layout.SurfaceHeight(p.X, p.Z));
                Assert.Equal(TownLayout.PavementLevel, p.Y, 3);
                // No collider at all may lie within 0.25 m of the walker's position, so the
                // walkers themselves must not turn up in this query either.
                Assert.Equal(0, run.Runtime.Physics.OverlapCircle(p, 0.25f, hits));
                // The farthest straight distance from the start, not the length walked. Turning
                // back later does not lower it, while pacing to and fro over a few metres never
                // reaches the 10 m asked for.
                walked[i] = MathF.Max(walked[i], Vector2.Distance(start[i], Ground(p)));
            }
        }
        Assert.All(walked, d => Assert.True(d > 10f, $"a pedestrian walked only {d:F1} m"));
    }

    /// <summary>
    /// Each call starts, runs and disposes a level of its own, so nothing carries over between two
    /// results. The positions are copied out before the run is disposed.
    /// </summary>
    private static Vector2[] CarsAfter(int seed, float seconds)
    {
        using var run = GamePlayRun.Started(2, settleFrames: 2, seed: seed);
        run.Frames((int)(seconds * 60));
        var cars = Traffic(run).Cars;
        var at = new Vector2[cars.Length];
        for (var i = 0; i < at.Length; i++) at[i] = cars[i].Position;
        return at;
    }

    [Fact]
    public void The_seed_repeats_the_traffic_and_a_level_can_do_without_it()
    {
        // The arrays are compared element by element with no tolerance, so the slightest
        // difference in the simulation fails. The second check shows that the seed matters at all,
        // as a fixed layout would satisfy the first.
        Assert.Equal(CarsAfter(7, 5f), CarsAfter(7, 5f));
        Assert.NotEqual(CarsAfter(7, 5f), CarsAfter(8, 5f));

        // The with expression makes changed copies, so the levels loaded for other tests keep
        // their traffic. Without it Life is null, which is why the tests that read it need a level
        // with traffic on.
        var quiet = LevelCatalog.Load().Select(l => l with { Traffic = false }).ToList();
        using var run = GamePlayRun.Started(2, settleFrames: 2, levels: quiet);
        run.Frames(60);
        Assert.Null(run.Level.Life);
        Assert.DoesNotContain(run.Runtime.Objects, o => o.Name is TrafficSystem.CarName or "Pedestrian");
    }
}
