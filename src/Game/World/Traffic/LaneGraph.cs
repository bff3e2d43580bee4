using System.Numerics;
using TransitDrive.Game.Content;

namespace TransitDrive.Game.World.Traffic;

/// <summary>
/// The roads of <see cref="TownLayout"/> as lanes for traffic: two lanes each way on the right of
/// every road between neighbouring junctions, and connectors through each junction (straight on
/// from either lane, right turns from the outer lane, left turns from the inner one; no U-turns).
/// Lanes a level's own route, stops or obstacles use are left out, so the town's cars never share
/// a lane with the level's line; what remains is pruned until every lane leads somewhere.
/// </summary>
public sealed class LaneGraph
{
    /// <summary>How far before a junction's centre a lane ends: the stop line, short of the crossing.</summary>
    public float StopLineDistance { get; }

    public TownLayout Layout { get; }
    public IReadOnlyList<LanePath> Paths { get; }
    public IReadOnlyList<Vector2> Junctions { get; }

    /// <summary>Indices of the lanes (not connectors).</summary>
    public IReadOnlyList<int> Lanes { get; }

    /// <summary>Half the side of a junction's paved square.</summary>
    public float JunctionHalfSize => Layout.Corridor;

    private LaneGraph(TownLayout layout, List<LanePath> paths, List<Vector2> junctions, float stopLine)
    {
        Layout = layout;
        Paths = paths;
        Junctions = junctions;
        StopLineDistance = stopLine;
        var lanes = new List<int>();
        for (var i = 0; i < paths.Count; i++)
            if (!paths[i].IsConnector) lanes.Add(i);
        Lanes = lanes;
    }

    /// <summary>Clearance between a lane's centre line and the level's route, stops and obstacles.</summary>
    public const float RouteClearance = 4.2f;
    public const float ObjectClearance = 4.5f;

    public static LaneGraph Build(TownLayout layout, LevelData? level = null)
    {
        var junctions = new List<Vector2>();
        var index = new Dictionary<(int, int), int>();
        for (var i = 0; i < layout.StreetX.Count; i++)
        for (var j = 0; j < layout.AvenueZ.Count; j++)
        {
            index[(i, j)] = junctions.Count;
            junctions.Add(new Vector2(layout.StreetX[i], layout.AvenueZ[j]));
        }

        var stopLine = layout.Corridor + 4.2f;
        var lanes = new List<Lane>();
        void Road(int from, int to)
        {
            AddLanes(layout, lanes, junctions, from, to, stopLine);
            AddLanes(layout, lanes, junctions, to, from, stopLine);
        }
        for (var j = 0; j < layout.AvenueZ.Count; j++)
            for (var i = 0; i + 1 < layout.StreetX.Count; i++) Road(index[(i, j)], index[(i + 1, j)]);
        for (var i = 0; i < layout.StreetX.Count; i++)
            for (var j = 0; j + 1 < layout.AvenueZ.Count; j++) Road(index[(i, j)], index[(i, j + 1)]);

        if (level is not null)
            foreach (var lane in lanes)
                lane.Open = !Blocked(lane, level);

        // Connectors between open lanes; then drop lanes that lead nowhere or that nothing leads to.
        var connectors = new List<Connector>();
        for (var a = 0; a < lanes.Count; a++)
        for (var b = 0; b < lanes.Count; b++)
        {
            var into = lanes[a];
            var outOf = lanes[b];
            if (into.To != outOf.From) continue;
            var turn = Cross(into.Direction, outOf.Direction);
            var straight = Vector2.Dot(into.Direction, outOf.Direction) > 0.9f;
            if (Vector2.Dot(into.Direction, outOf.Direction) < -0.9f) continue;
            if (straight && into.Outer != outOf.Outer) continue;
            // Turning right (clockwise seen from above) from the outer lane, left from the inner.
            var right = !straight && turn < 0f;
            if (!straight && (right ? !into.Outer || !outOf.Outer : into.Outer || outOf.Outer)) continue;
            connectors.Add(new Connector(a, b, into.To));
        }

        bool changed;
        do
        {
            changed = false;
            foreach (var lane in lanes)
            {
                if (!lane.Open) continue;
                var self = lanes.IndexOf(lane);
                var hasOut = connectors.Exists(c => c.From == self && lanes[c.To].Open);
                var hasIn = connectors.Exists(c => c.To == self && lanes[c.From].Open);
                if (hasOut && hasIn) continue;
                lane.Open = false;
                changed = true;
            }
        } while (changed);

        var paths = new List<LanePath>();
        var laneIndex = new int[lanes.Count];
        for (var i = 0; i < lanes.Count; i++)
        {
            laneIndex[i] = -1;
            if (!lanes[i].Open) continue;
            laneIndex[i] = paths.Count;
            paths.Add(new LanePath([lanes[i].Start, lanes[i].End], -1, lanes[i].To));
        }
        var next = new List<int>[paths.Count];
        for (var i = 0; i < next.Length; i++) next[i] = [];
        var connectorNext = new List<(int Path, int Lane)>();
        foreach (var c in connectors)
        {
            if (laneIndex[c.From] < 0 || laneIndex[c.To] < 0) continue;
            var into = lanes[c.From];
            var outOf = lanes[c.To];
            var path = new LanePath(Curve(into.End, into.Direction, outOf.Start, outOf.Direction), c.Junction, -1);
            var pi = paths.Count;
            paths.Add(path);
            next[laneIndex[c.From]].Add(pi);
            connectorNext.Add((pi, laneIndex[c.To]));
        }
        for (var i = 0; i < next.Length; i++) paths[i].Next = [.. next[i]];
        foreach (var (path, lane) in connectorNext) paths[path].Next = [lane];
        return new LaneGraph(layout, paths, junctions, stopLine);
    }

    private sealed class Lane
    {
        public int From, To;
        public Vector2 Start, End, Direction;
        public bool Outer;
        public bool Open = true;
    }

    private readonly record struct Connector(int From, int To, int Junction);

    private static void AddLanes(TownLayout layout, List<Lane> lanes, List<Vector2> junctions, int from, int to, float stopLine)
    {
        var a = junctions[from];
        var b = junctions[to];
        var along = Vector2.Normalize(b - a);
        // Traffic keeps right: the right of a heading is (z, -x) on the plane.
        var right = new Vector2(along.Y, -along.X);
        foreach (var outer in new[] { false, true })
        {
            var offset = right * (outer ? layout.OuterLane : layout.InnerLane);
            lanes.Add(new Lane
            {
                From = from, To = to, Outer = outer, Direction = along,
                Start = a + along * layout.Corridor + offset,
                End = b - along * stopLine + offset,
            });
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A smooth curve from one lane's stop line to the next lane's start, as points every metre or so.</summary>
    private static Vector2[] Curve(Vector2 p0, Vector2 d0, Vector2 p3, Vector2 d3)
    {
        var span = Vector2.Distance(p0, p3);
        var p1 = p0 + d0 * span * 0.45f;
        var p2 = p3 - d3 * span * 0.45f;
        var n = Math.Max(2, (int)MathF.Ceiling(span / 1.5f));
        var points = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var t = i / (float)n;
            var u = 1f - t;
            points[i] = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
        }
        return points;
    }

    private static bool Blocked(Lane lane, LevelData level)
    {
        var w = level.Waypoints;
        for (var i = 1; i < w.Count; i++)
            if (SegmentsDistance(lane.Start, lane.End, w[i - 1].Point, w[i].Point) < RouteClearance) return true;
        bool Near(float x, float z, float clearance) => LanePath.SegmentDistance(new Vector2(x, z), lane.Start, lane.End) < clearance;
        if (Near(level.Start.X, level.Start.Z, ObjectClearance)) return true;
        foreach (var o in level.Obstacles)
            if (Near(o.X, o.Z, ObjectClearance)) return true;
        foreach (var b in level.TimeBonuses)
            if (Near(b.X, b.Z, ObjectClearance)) return true;
        foreach (var g in level.PassengerGroups)
            if (Near(g.Stop.X, g.Stop.Z, ObjectClearance + 3f) || Near(g.DropOff.X, g.DropOff.Z, ObjectClearance + 3f)) return true;
        return false;
    }

    private static float SegmentsDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Intersect(a, b, c, d)) return 0f;
        return MathF.Min(MathF.Min(LanePath.SegmentDistance(a, c, d), LanePath.SegmentDistance(b, c, d)),
            MathF.Min(LanePath.SegmentDistance(c, a, b), LanePath.SegmentDistance(d, a, b)));
    }

    private static bool Intersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Cross(b - a, c - a);
        var d2 = Cross(b - a, d - a);
        var d3 = Cross(d - c, a - c);
        var d4 = Cross(d - c, b - c);
        return (d1 > 0f) != (d2 > 0f) && (d3 > 0f) != (d4 > 0f);
    }
}
