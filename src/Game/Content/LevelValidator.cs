using System.Numerics;
using TransitDrive.Engine.Physics;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.World;

namespace TransitDrive.Game.Content;

/// <summary>
/// Checks a level against the town it is played in: the autopilot's line stays on drivable ground
/// and clear of every solid collider, meets each objective in order, ends straight in the bay or
/// inside the finish, and the time limit leaves room for a careful drive without being slack.
/// It also keeps the levels fair: one brush of the vehicle touches at most two obstacles, a
/// stopped bus fits its stops and drop-offs, and the bay's trigger is reached only by a vehicle
/// standing in the bay.
/// </summary>
public static class LevelValidator
{
    /// <summary>The average speed a careful autopilot is expected to manage, stops excluded.</summary>
    public const float AutopilotSpeed = 8f;

    /// <summary>The parking check needs the vehicle in the bay at three one-second ticks.</summary>
    public const float ParkingCheckSeconds = 3f;

    public const float MaxWaypointSpeed = 16f;

    /// <summary>Half the widest vehicle plus a margin: the line is checked this far to each side.</summary>
    public const float ClearanceHalfWidth = 1.45f;

    /// <summary>Most obstacles one position of the vehicle may touch at once.</summary>
    public const int MaxObstaclesPerBrush = 2;

    /// <summary>
    /// The outline of the body that carries the level's trigger handling: its length and width,
    /// and how far the whole rig reaches behind its centre (the trailer's tail for a trailer truck).
    /// </summary>
    public readonly record struct Footprint(float Length, float Width, float Rear)
    {
        public float Front => Length / 2f;
    }

    public static Footprint FootprintOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => new(VehicleFactory.BusLength, VehicleFactory.BusWidth, VehicleFactory.BusLength / 2f),
        VehicleKind.Truck => new(VehicleFactory.TruckLength, VehicleFactory.TruckColliderWidth, VehicleFactory.TruckLength / 2f),
        _ => new(VehicleFactory.TruckLength, VehicleFactory.TruckColliderWidth,
            -VehicleFactory.TruckHitchOffset + VehicleFactory.TrailerEyeOffset + VehicleFactory.TrailerLength / 2f),
    };

    /// <summary>Room a stopped bus is given at each end of a stop, and at most in all.</summary>
    public const float StopRoomMin = 1f, StopRoomMax = 3f;

    /// <summary>Smallest radius the line may turn on, per vehicle: a bus or truck at full lock, a trailer wider.</summary>
    public static float MinTurnRadius(VehicleKind kind) => kind switch
    {
        VehicleKind.TrailerTruck => 11f,
        VehicleKind.Truck => 9f,
        _ => 10f,
    };

    /// <summary>
    /// Every problem found, empty when the level is sound. <paramref name="physics"/> must hold the
    /// built town and the level's own objects, so raycasts meet buildings and obstacles alike.
    /// </summary>
    public static List<string> Validate(LevelData level, TownLayout layout, PhysicsWorld physics)
    {
        var problems = new List<string>();
        void Fail(string text) => problems.Add($"level {level.Number}: {text}");

        if (level.TimeLimit <= 0) Fail("the time limit must be positive");
        if (string.IsNullOrWhiteSpace(level.Objective)) Fail("no objective text");
        if ((level.Finish is null) == (level.Parking is null)) Fail("needs exactly one of a finish area and a parking bay");
        if (level.Vehicle.Kind == VehicleKind.Truck && level.Vehicle.LoadVariant is < 1 or > 3) Fail("a truck carries load variant 1, 2 or 3");
        var wp = level.Waypoints;
        if (wp.Count < 2)
        {
            Fail("needs at least two waypoints");
            return problems;
        }

        // The line starts where the vehicle stands, pointing where it faces.
        if (Vector2.Distance(wp[0].Point, new Vector2(level.Start.X, level.Start.Z)) > 1.5f) Fail("the first waypoint is not at the start");
        var firstLeg = wp[1].Point - wp[0].Point;
        if (firstLeg.LengthSquared() > 0.01f && AngleBetween(Vector2.Normalize(firstLeg), level.Start.Forward) > 25f)
            Fail("the start heading does not face the first waypoint");

        CheckSpeeds(level, Fail);
        CheckGround(level, layout, Fail);
        CheckClearance(level, physics, Fail);
        CheckTurns(level, Fail);
        var markers = CheckStopMarkers(level, Fail);
        CheckPassengerGroups(level, layout, Fail);
        CheckRouteOrder(level, markers, Fail);
        CheckRouteCoverage(level, Fail);
        CheckObstaclesNearLine(level, Fail);
        CheckEnd(level, layout, physics, Fail);
        CheckObstacleSpacing(level, Fail);
        CheckStopZones(level, Fail);
        CheckTime(level, Fail);
        return problems;
    }

    private static void CheckSpeeds(LevelData level, Action<string> fail)
    {
        var wp = level.Waypoints;
        for (var i = 0; i < wp.Count - 1; i++)
        {
            var w = wp[i];
            if (w.Speed < 0f || w.Speed > MaxWaypointSpeed) fail($"waypoint {i} speed {w.Speed} is outside 0..{MaxWaypointSpeed} m/s");
            if (w.Speed == 0f && w.Wait <= 0f && i > 0) fail($"waypoint {i} stops without a wait");
        }
        if (wp[^1].Speed != 0f) fail("the last waypoint must come to a stop");
    }

    private static void CheckGround(LevelData level, TownLayout layout, Action<string> fail)
    {
        var wp = level.Waypoints;
        for (var i = 1; i < wp.Count; i++)
        {
            var a = wp[i - 1].Point;
            var b = wp[i].Point;
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b)));
            for (var s = 0; s <= steps; s++)
            {
                var p = Vector2.Lerp(a, b, s / (float)steps);
                if (layout.IsDrivable(p.X, p.Y)) continue;
                fail($"the segment from waypoint {i - 1} leaves the roads near ({p.X:0.#}, {p.Y:0.#})");
                break;
            }
        }
    }

    private static readonly float[] Lanes = [0f, -0.7f, 0.7f, -ClearanceHalfWidth, ClearanceHalfWidth];

    private static void CheckClearance(LevelData level, PhysicsWorld physics, Action<string> fail)
    {
        var wp = level.Waypoints;
        for (var i = 1; i < wp.Count; i++)
        {
            var a = wp[i - 1].Point;
            var b = wp[i].Point;
            var d = b - a;
            var length = d.Length();
            if (length < 0.01f) continue;
            var dir = d / length;
            var right = new Vector2(dir.Y, -dir.X);
            foreach (var lane in Lanes)
            {
                var o = a + right * lane;
                if (!physics.Raycast(new Vector3(o.X, 0f, o.Y), new Vector3(dir.X, 0f, dir.Y), length, out var hit)) continue;
                fail($"the segment from waypoint {i - 1} runs into '{hit.GameObject.Name}' at ({hit.Point.X:0.#}, {hit.Point.Z:0.#})");
                break;
            }
        }
    }

    private static void CheckTurns(LevelData level, Action<string> fail)
    {
        var wp = level.Waypoints;
        var min = MinTurnRadius(level.Vehicle.Kind);
        for (var i = 1; i + 1 < wp.Count; i++)
        {
            var r = Circumradius(wp[i - 1].Point, wp[i].Point, wp[i + 1].Point);
            if (r < min) fail($"the line turns on a {r:0.#} m radius at waypoint {i}, tighter than {min} m");
        }
    }

    /// <summary>Boarding and drop-off waypoints stop inside a stop of their kind, long enough; where along the line each sits.</summary>
    private static List<(ObjectiveKind Kind, int Index, int Waypoint)> CheckStopMarkers(LevelData level, Action<string> fail)
    {
        var wp = level.Waypoints;
        // Where along the line each marked stop sits, to check the route's order against it.
        var markerOrder = new List<(ObjectiveKind Kind, int Index, int Waypoint)>();
        for (var i = 0; i < wp.Count; i++)
        {
            var w = wp[i];
            switch (w.Marker)
            {
                case WaypointMarker.Board:
                    var g = FindArea(level.PassengerGroups.Select(p => p.Stop).ToList(), w.Point);
                    if (g < 0) fail($"waypoint {i} boards outside every passenger stop");
                    else markerOrder.Add((ObjectiveKind.Board, g, i));
                    if (w.Wait < 1.5f) fail($"waypoint {i} boards without waiting at least 1.5 s");
                    break;
                case WaypointMarker.Alight:
                    var d = FindArea(level.PassengerGroups.Select(p => p.DropOff).ToList(), w.Point);
                    if (d < 0) fail($"waypoint {i} drops off outside every drop-off point");
                    else markerOrder.Add((ObjectiveKind.Alight, d, i));
                    if (w.Wait < 1.5f) fail($"waypoint {i} drops off without waiting at least 1.5 s");
                    break;
            }
        }
        return markerOrder;
    }

    private static void CheckPassengerGroups(LevelData level, TownLayout layout, Action<string> fail)
    {
        foreach (var (stop, group) in level.PassengerGroups.Select((p, g) => (p, g)))
        {
            if (stop.Passengers is < 1 or > 8) fail($"group {group} has {stop.Passengers} passengers, not 1 to 8");
            foreach (var pose in new[] { stop.Stop, stop.DropOff })
                if (!layout.IsCarriageway(pose.X, pose.Z)) fail($"group {group} has a stop or drop-off off the carriageway at ({pose.X}, {pose.Z})");
        }
    }

    private static void CheckRouteOrder(LevelData level, List<(ObjectiveKind Kind, int Index, int Waypoint)> markerOrder, Action<string> fail)
    {
        var wp = level.Waypoints;
        // The route lists each objective once, in the order the line meets them.
        var lastAt = -1;
        foreach (var step in level.Route)
        {
            int at;
            switch (step.Kind)
            {
                case ObjectiveKind.Board or ObjectiveKind.Alight:
                    var m = markerOrder.FindIndex(x => x.Kind == step.Kind && x.Index == step.Index && x.Waypoint > lastAt);
                    if (m < 0)
                    {
                        fail($"route step {step.Kind} {step.Index} has no waypoint stopping for it after the previous step");
                        continue;
                    }
                    at = markerOrder[m].Waypoint;
                    break;
                case ObjectiveKind.Bonus:
                    if (step.Index < 0 || step.Index >= level.TimeBonuses.Count)
                    {
                        fail($"route step Bonus {step.Index} names no time bonus");
                        continue;
                    }
                    var bonus = level.TimeBonuses[step.Index];
                    if (bonus.Seconds <= 0) fail($"time bonus {step.Index} gives no time");
                    at = NearestSegment(wp, new Vector2(bonus.X, bonus.Z), out var distance);
                    if (distance > LevelObjects.TokenRadius) fail($"time bonus {step.Index} is {distance:0.#} m off the line, out of reach");
                    break;
                default:
                    at = wp.Count - 1;
                    break;
            }
            if (at < lastAt) fail($"route step {step.Kind} {step.Index} comes before the previous step along the line");
            lastAt = at;
        }
    }

    /// <summary>Every group is boarded and dropped off, and every time bonus collected.</summary>
    private static void CheckRouteCoverage(LevelData level, Action<string> fail)
    {
        foreach (var (kind, count) in new[] { (ObjectiveKind.Board, level.PassengerGroups.Count),
            (ObjectiveKind.Alight, level.PassengerGroups.Count), (ObjectiveKind.Bonus, level.TimeBonuses.Count) })
            for (var i = 0; i < count; i++)
                if (!level.Route.Any(s => s.Kind == kind && s.Index == i)) fail($"the route never visits {kind} {i}");
    }

    /// <summary>Each obstacle stands near the line, where a driver meets it.</summary>
    private static void CheckObstaclesNearLine(LevelData level, Action<string> fail)
    {
        var wp = level.Waypoints;
        foreach (var (o, i) in level.Obstacles.Select((o, i) => (o, i)))
        {
            NearestSegment(wp, new Vector2(o.X, o.Z), out var distance);
            if (distance > 15f) fail($"obstacle {i} is {distance:0.#} m from the line, where nobody meets it");
        }
    }

    /// <summary>The route ends at the finish or in the bay, and the line's last waypoint is there.</summary>
    private static void CheckEnd(LevelData level, TownLayout layout, PhysicsWorld physics, Action<string> fail)
    {
        var wp = level.Waypoints;
        var lastStep = level.Route.Count > 0 ? level.Route[^1].Kind : (ObjectiveKind?)null;
        var end = wp[^1];
        if (level.Finish is { } f)
        {
            if (lastStep != ObjectiveKind.Finish) fail("the route must end at the finish");
            if (!InBox(end.Point, f.X, f.Z, f.Heading, f.Width, f.Length)) fail("the last waypoint is not inside the finish area");
            if (end.Marker != WaypointMarker.Finish) fail("the last waypoint must be marked Finish");
            if (!layout.IsDrivable(f.X, f.Z)) fail("the finish area is not on drivable ground");
        }
        if (level.Parking is { } p)
        {
            if (lastStep != ObjectiveKind.Park) fail("the route must end in the bay");
            CheckBay(level, p, layout, physics, fail);
        }
    }

    private static void CheckBay(LevelData level, ParkingBayData p, TownLayout layout, PhysicsWorld physics, Action<string> fail)
    {
        var wp = level.Waypoints;
        var end = wp[^1];
        if (end.Marker != WaypointMarker.Park) fail("the last waypoint must be marked Park");
        if (end.Wait < ParkingCheckSeconds) fail($"the autopilot must wait at least {ParkingCheckSeconds} s in the bay");
        CheckBayTrigger(level, p, end.Point, fail);
        // The parking check compares headings with no wrap-around, so the whole window must sit inside 0..360.
        if (p.Tolerance != VehicleTriggerHandler.ParkingHeadingWindow)
            fail($"the bay's tolerance must be the parking check's {VehicleTriggerHandler.ParkingHeadingWindow} degrees");
        if (p.Heading - p.Tolerance < 0f || p.Heading + p.Tolerance > 360f)
            fail($"the bay heading {p.Heading} puts its window across north, where the check cannot accept it");

        // The approach: the last ten metres run straight along the bay's heading.
        var bayForward = new Pose(p.X, p.Z, p.Heading).Forward;
        var travelled = 0f;
        for (var i = wp.Count - 1; i > 0 && travelled < 10f; i--)
        {
            var leg = wp[i].Point - wp[i - 1].Point;
            var len = leg.Length();
            if (len < 0.01f) continue;
            if (AngleBetween(leg / len, bayForward) > 8f)
            {
                fail("the final approach is not aligned with the bay's heading");
                break;
            }
            travelled += len;
        }
        if (travelled < 10f) fail("the final approach is shorter than 10 m");

        var forward = bayForward;
        var right = new Vector2(forward.Y, -forward.X);
        var c = new Vector2(p.X, p.Z);
        foreach (var (a, b) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
        {
            var corner = c + forward * (a * p.Length / 2f) + right * (b * p.Width / 2f);
            if (!layout.ParkingAreas.Any(r => r.Contains(corner.X, corner.Y)))
                fail($"the bay's corner ({corner.X:0.#}, {corner.Y:0.#}) is outside the parking areas");
        }
        var found = new List<Collider>();
        if (physics.OverlapCircle(new Vector3(p.X, 0f, p.Z), MathF.Min(p.Width, p.Length) / 2f - 0.1f, found) > 0)
            fail($"the bay is blocked by '{found[0].GameObject.Name}'");
    }

    /// <summary>
    /// The trigger must be reached by every vehicle standing straight inside the bay, and only by a
    /// vehicle whose centre is inside the painted bay: a nose put in from the side does not start
    /// the check. The autopilot's stop must leave the whole rig inside the bay, on the trigger.
    /// </summary>
    private static void CheckBayTrigger(LevelData level, ParkingBayData p, Vector2 stop, Action<string> fail)
    {
        var v = FootprintOf(level.Vehicle.Kind);
        var tl = p.EffectiveTriggerLength;
        var tw = p.EffectiveTriggerWidth;
        var o = p.TriggerOffset;
        // Along the bay: where the body's centre may stand with the rig inside, and where it touches the trigger.
        float insideMin = -p.Length / 2f + v.Rear, insideMax = p.Length / 2f - v.Front;
        float sideRoom = (p.Width - v.Width) / 2f;
        if (insideMin > insideMax || sideRoom < 0.5f)
        {
            fail($"the bay ({p.Width} x {p.Length} m) is too small for the vehicle");
            return;
        }
        if (o - tl / 2f < -p.Length / 2f || o + tl / 2f > p.Length / 2f || tw > p.Width) fail("the bay's trigger reaches outside the bay");
        // Every straight placement inside covers the trigger somewhere.
        if (insideMin + v.Front < o - tl / 2f || insideMax - v.Length / 2f > o + tl / 2f || sideRoom - v.Width / 2f > tw / 2f)
            fail("a vehicle standing straight inside the bay can miss its trigger");
        // A body that touches the trigger has its centre inside the bay.
        if (o - tl / 2f - v.Length / 2f < -p.Length / 2f - 0.01f
            || o + tl / 2f + v.Length / 2f > p.Length / 2f + 0.01f || tw / 2f + v.Width / 2f > p.Width / 2f + 0.01f)
            fail("the bay's trigger is reached by a vehicle whose centre is outside the bay");

        var forward = new Pose(p.X, p.Z, p.Heading).Forward;
        var right = new Vector2(forward.Y, -forward.X);
        var rel = stop - new Vector2(p.X, p.Z);
        var along = Vector2.Dot(rel, forward);
        var across = Vector2.Dot(rel, right);
        if (along < insideMin - 0.01f || along > insideMax + 0.01f || MathF.Abs(across) > sideRoom)
            fail("a vehicle stopped at the last waypoint does not stand inside the bay");
        else if (along + v.Front < o - tl / 2f || along - v.Length / 2f > o + tl / 2f || MathF.Abs(across) > tw / 2f + v.Width / 2f)
            fail("a vehicle stopped at the last waypoint misses the bay's trigger");
    }

    /// <summary>
    /// Obstacles set so that no one position of the vehicle touches more than two of them: a brush
    /// along a row of cones costs a hit or two, not the level. Checked for every three obstacles
    /// at headings every three degrees, with each obstacle's outline as seen along them.
    /// </summary>
    private static void CheckObstacleSpacing(LevelData level, Action<string> fail)
    {
        var v = FootprintOf(level.Vehicle.Kind);
        var obs = level.Obstacles;
        var reach = v.Length + 6f;
        for (var a = 0; a < obs.Count; a++)
        for (var b = a + 1; b < obs.Count; b++)
        {
            if (Vector2.Distance(new(obs[a].X, obs[a].Z), new(obs[b].X, obs[b].Z)) > reach) continue;
            for (var c = b + 1; c < obs.Count; c++)
            {
                if (Vector2.Distance(new(obs[a].X, obs[a].Z), new(obs[c].X, obs[c].Z)) > reach) continue;
                if (!OneBrushTouches(v, obs[a], obs[b], obs[c], out var heading)) continue;
                fail($"obstacles {a}, {b} and {c} can be touched at once by one brush of the vehicle (heading {heading:0})");
            }
        }
    }

    private static bool OneBrushTouches(Footprint v, ObstacleData a, ObstacleData b, ObstacleData c, out float heading)
    {
        Span<ObstacleData> three = [a, b, c];
        for (heading = 0f; heading < 180f; heading += 3f)
        {
            var u = new Pose(0f, 0f, heading).Forward;
            var n = new Vector2(u.Y, -u.X);
            float loU = float.MinValue, hiU = float.MaxValue, loN = float.MinValue, hiN = float.MaxValue;
            foreach (var o in three)
            {
                var p = new Vector2(o.X, o.Z);
                var (eu, en) = Extent(o, u, n);
                // The body's centre must lie within reach of each obstacle's outline on both axes.
                loU = MathF.Max(loU, Vector2.Dot(p, u) - eu - v.Length / 2f);
                hiU = MathF.Min(hiU, Vector2.Dot(p, u) + eu + v.Length / 2f);
                loN = MathF.Max(loN, Vector2.Dot(p, n) - en - v.Width / 2f);
                hiN = MathF.Min(hiN, Vector2.Dot(p, n) + en + v.Width / 2f);
            }
            if (loU <= hiU && loN <= hiN) return true;
        }
        return false;
    }

    /// <summary>Half the obstacle's outline along two directions.</summary>
    private static (float U, float N) Extent(ObstacleData o, Vector2 u, Vector2 n)
    {
        if (o.Kind == ObstacleKind.Cone) return (LevelObjects.ConeRadius, LevelObjects.ConeRadius);
        var (hx, hz) = o.Kind == ObstacleKind.Barrier ? (LevelObjects.BarrierSize.X / 2f, LevelObjects.BarrierSize.Z / 2f)
            : (TownBuilder.ParkedCarColliderSize.X / 2f, TownBuilder.ParkedCarColliderSize.Z / 2f);
        var f = new Pose(0f, 0f, o.Heading).Forward;
        var r = new Vector2(f.Y, -f.X);
        float Along(Vector2 d) => MathF.Abs(Vector2.Dot(r, d)) * hx + MathF.Abs(Vector2.Dot(f, d)) * hz;
        return (Along(u), Along(n));
    }

    /// <summary>
    /// Stops and drop-offs fit a stopped bus with a little room at each end and no more, and the
    /// line stops where the whole bus stands inside them.
    /// </summary>
    private static void CheckStopZones(LevelData level, Action<string> fail)
    {
        if (level.PassengerGroups.Count == 0) return;
        var v = FootprintOf(level.Vehicle.Kind);
        var room = LevelObjects.StopLength - v.Length;
        if (room < 2f * StopRoomMin || room > StopRoomMax) fail($"a {LevelObjects.StopLength} m stop does not fit a {v.Length} m vehicle snugly");
        if (LevelObjects.StopWidth < v.Width + 0.5f) fail("a stop is too narrow for the vehicle");
        for (var i = 0; i < level.Waypoints.Count; i++)
        {
            var w = level.Waypoints[i];
            if (w.Marker is not (WaypointMarker.Board or WaypointMarker.Alight)) continue;
            var zones = level.PassengerGroups.Select(g => w.Marker == WaypointMarker.Board ? g.Stop : g.DropOff).ToList();
            var z = FindArea(zones, w.Point);
            if (z < 0) continue;
            var pose = zones[z];
            var f = pose.Forward;
            var r = new Vector2(f.Y, -f.X);
            var d = w.Point - new Vector2(pose.X, pose.Z);
            if (MathF.Abs(Vector2.Dot(d, f)) > (LevelObjects.StopLength - v.Length) / 2f
                || MathF.Abs(Vector2.Dot(d, r)) > (LevelObjects.StopWidth - v.Width) / 2f)
                fail($"waypoint {i} stops the vehicle with part of it outside its stop or drop-off");
            if (w.Speed != 0f) fail($"waypoint {i} rolls through its stop or drop-off instead of stopping");
        }
    }

    private static void CheckTime(LevelData level, Action<string> fail)
    {
        var needed = level.RouteLength / AutopilotSpeed + level.WaitTime + (level.Parking is null ? 0f : ParkingCheckSeconds);
        if (level.TimeLimit < needed) fail($"the time limit {level.TimeLimit} s is below the {needed:0} s a careful drive needs");
        // A limit far above what the drive takes would make the countdown pointless.
        var slack = level.RouteLength / 4f + level.WaitTime + 30f;
        if (level.TimeLimit > slack) fail($"the time limit {level.TimeLimit} s is slack: {slack:0} s would be a dawdle");
    }

    // ---- geometry -----------------------------------------------------------------------------

    public static bool InBox(Vector2 point, float x, float z, float heading, float width, float length)
    {
        var f = new Pose(x, z, heading).Forward;
        var r = new Vector2(f.Y, -f.X);
        var d = point - new Vector2(x, z);
        return MathF.Abs(Vector2.Dot(d, r)) <= width / 2f && MathF.Abs(Vector2.Dot(d, f)) <= length / 2f;
    }

    private static int FindArea(List<Pose> areas, Vector2 point)
    {
        for (var i = 0; i < areas.Count; i++)
            if (InBox(point, areas[i].X, areas[i].Z, areas[i].Heading, LevelObjects.StopWidth, LevelObjects.StopLength)) return i;
        return -1;
    }

    /// <summary>The index of the waypoint ending the segment nearest to a point, and the distance to it.</summary>
    public static int NearestSegment(IReadOnlyList<Waypoint> wp, Vector2 p, out float distance)
    {
        distance = float.MaxValue;
        var best = 0;
        for (var i = 1; i < wp.Count; i++)
        {
            var a = wp[i - 1].Point;
            var ab = wp[i].Point - a;
            var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var d = Vector2.Distance(p, a + ab * t);
            if (d < distance)
            {
                distance = d;
                best = i;
            }
        }
        return best;
    }

    public static float AngleBetween(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Radius of the circle through three points; infinite when they are in a line or two coincide.</summary>
    public static float Circumradius(Vector2 a, Vector2 b, Vector2 c)
    {
        var ab = Vector2.Distance(a, b);
        var bc = Vector2.Distance(b, c);
        var ca = Vector2.Distance(c, a);
        var cross = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        if (cross < 1e-4f || ab < 1e-3f || bc < 1e-3f) return float.PositiveInfinity;
        return ab * bc * ca / (2f * cross);
    }
}
