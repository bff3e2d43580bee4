using System.Numerics;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.Tests.GamePlay;

/// <summary>
/// The way the map draws, the level's own line and where the reset puts the vehicle are one and
/// the same route, in every level and for every target the arrow leads to.
/// </summary>
[Collection(LevelPlay.GameStateCollection.Name)]
public class OneRouteTests
{
    private static float Lane => TransitDrive.Game.World.TownLayout.Default.LaneWidth;

    /// <summary>The level's line as arc lengths, so places along it can be named by how far along they are.</summary>
    private sealed class Line(IReadOnlyList<Vector2> points)
    {
        public IReadOnlyList<Vector2> Points { get; } = points;

        public float Length
        {
            get
            {
                var sum = 0f;
                for (var i = 1; i < Points.Count; i++) sum += Vector2.Distance(Points[i - 1], Points[i]);
                return sum;
            }
        }

        public (Vector2 Point, Vector2 Direction) At(float s)
        {
            for (var i = 1; i < Points.Count; i++)
            {
                var seg = Vector2.Distance(Points[i - 1], Points[i]);
                if (seg < 1e-4f) continue;
                if (s <= seg || i == Points.Count - 1)
                    return (Vector2.Lerp(Points[i - 1], Points[i], Math.Clamp(s / seg, 0f, 1f)), (Points[i] - Points[i - 1]) / seg);
                s -= seg;
            }
            return (Points[^1], Vector2.UnitY);
        }

        /// <summary>The arc length of the point nearest <paramref name="p"/> at or beyond <paramref name="from"/>.</summary>
        public float Nearest(Vector2 p, float from)
        {
            var best = float.MaxValue;
            var bestS = from;
            for (var s = from; s <= Length; s += 0.25f)
            {
                var d = Vector2.DistanceSquared(At(s).Point, p);
                if (d >= best) continue;
                best = d;
                bestS = s;
            }
            return bestS;
        }
    }

    private static float DistanceTo(IReadOnlyList<Vector2> polyline, Vector2 p)
    {
        var best = polyline.Count > 0 ? Vector2.Distance(polyline[0], p) : float.MaxValue;
        for (var i = 1; i < polyline.Count; i++)
        {
            var a = polyline[i - 1];
            var ab = polyline[i] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static IEnumerable<Vector2> Along(IReadOnlyList<Vector2> route, float step = 1f)
    {
        for (var i = 1; i < route.Count; i++)
        {
            var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(route[i - 1], route[i]) / step));
            for (var j = 0; j <= n; j++) yield return Vector2.Lerp(route[i - 1], route[i], j / (float)n);
        }
    }

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    /// <summary>Puts the vehicle at arc length <paramref name="s"/> of the line, a little to one side and turned off its way.</summary>
    private static void PlaceOnLine(GamePlayRun run, Line line, float s)
    {
        var (p, d) = line.At(s);
        var side = new Vector2(d.Y, -d.X);
        var at = p + side * 1.2f;
        var yaw = MathF.Atan2(d.X, d.Y) + 0.2f;
        var v = run.Level.Vehicle.Transform;
        v.SetPositionAndRotation(new Vector3(at.X, v.Position.Y, at.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        run.Frames(2);
    }

    /// <summary>
    /// With the vehicle at arc length <paramref name="from"/>, heading for the target at arc length
    /// <paramref name="to"/>: the map's route follows the level's line all the way there (no
    /// shortcut, no street over), is drawn on the map, and the reset lands on it, facing along it.
    /// </summary>
    private static void AssertOneRoute(GamePlayRun run, Line line, float from, float to, string when)
    {
        var number = run.Level.Data.Number;
        PlaceOnLine(run, line, from);
        var map = run.Level.Minimap;
        map.Refresh();
        var route = map.Route.ToArray();
        Assert.True(route.Length >= 2, $"level {number} {when}: no route on the map");

        // Every metre of the level's line from here to the target is on the map's route...
        for (var s = from + 2f; s < to - 1f; s += 1f)
        {
            var p = line.At(s).Point;
            var gap = DistanceTo(route, p);
            Assert.True(gap <= Lane, $"level {number} {when}: the level's route at {p} is {gap:0.0} m from the map's route");
        }
        // ...and the map's route, past the vehicle's own first hop onto it, keeps to the level's line.
        var target = run.Level.Passengers.Arrow!.GetComponent<ArrowPointing>()!.target!;
        foreach (var p in Along(route.Skip(1).ToArray()))
        {
            var gap = DistanceTo(line.Points, p);
            Assert.True(gap <= Lane + 0.5f, $"level {number} {when}: the map's route at {p} is {gap:0.0} m off the level's route");
        }
        Assert.True(Vector2.Distance(route[^1], Ground(target.Position)) < 0.5f, $"level {number} {when}: the map's route does not end at the arrow's target");
        var drawn = Along(route).Count(p => map.PixelAt(p) == Minimap.RouteColor);
        Assert.True(drawn > 0 || to - from < 30f, $"level {number} {when}: the route is not drawn");

        // The reset puts the vehicle on that same route, facing the way it leads.
        Assert.True(run.Level.Recovery.Recover(), $"level {number} {when}: no reset");
        run.Frames(2);
        var v = run.Level.Vehicle.Transform;
        var here = Ground(v.Position);
        var off = DistanceTo(route, here);
        Assert.True(off <= Lane / 2f, $"level {number} {when}: the reset put the vehicle {off:0.0} m from the map's route");
        var offLine = DistanceTo(line.Points, here);
        Assert.True(offLine <= Lane / 2f, $"level {number} {when}: the reset put the vehicle {offLine:0.0} m from the level's route");
        var ahead = line.At(line.Nearest(here, MathF.Max(0f, from - 10f))).Direction;
        var facing = LevelValidator.AngleBetween(Ground(v.Forward), ahead);
        Assert.True(facing < 10f, $"level {number} {when}: after the reset the vehicle faces {facing:0} degrees off its route");
    }

    [Theory]
    [MemberData(nameof(AutopilotLevelTests.Levels), MemberType = typeof(AutopilotLevelTests))]
    public void The_map_the_level_and_the_reset_share_one_route(int number)
    {
        using var run = GamePlayRun.Started(number - 1);
        var data = run.Level.Data;
        var line = new Line(data.Waypoints.Select(w => w.Point).ToArray());
        var passengers = run.Level.Passengers;

        // The places the arrow leads to in turn, and how far along the line each is met.
        var legs = new List<(float To, Action? Reached)>();
        var s = 0f;
        if (data.PassengerGroups.Count > 0)
        {
            var g = data.PassengerGroups[passengers.index];
            s = line.Nearest(new Vector2(g.Stop.X, g.Stop.Z), s);
            legs.Add((s, passengers.SittingPassengersEnabling));
            s = line.Nearest(new Vector2(g.DropOff.X, g.DropOff.Z), s);
            legs.Add((s, passengers.PassengersDestination));
        }
        legs.Add((line.Length, null));

        var legStart = 0f;
        foreach (var (to, reached) in legs)
        {
            foreach (var share in new[] { 0f, 0.3f, 0.7f })
            {
                var from = legStart + (to - legStart) * share;
                AssertOneRoute(run, line, from, to, $"{share:0%} of the way to the target at {to:0} m");
            }
            reached?.Invoke();
            legStart = to;
        }
    }

    [Fact]
    public void Off_the_route_the_map_leads_back_to_it_along_the_roads()
    {
        using var run = GamePlayRun.Started(2);
        var layout = run.Level.Town.Layout;
        // Level 3 starts west along the avenue north of the park; the vehicle stands a block east of
        // the start, halfway down the next street: straight there would cross the block between.
        var v = run.Level.Vehicle.Transform;
        var at = new Vector2(96.5f, 0f);
        v.SetPositionAndRotation(new Vector3(at.X, v.Position.Y, at.Y), Quaternion.Identity);
        run.Frames(2);
        var map = run.Level.Minimap;
        map.Refresh();
        var route = map.Route.ToArray();
        Assert.True(Vector2.Distance(route[0], at) < 0.5f);
        foreach (var p in Along(route, 0.5f))
            Assert.True(layout.IsDrivable(p.X, p.Y, 0.5f), $"the way back crosses {p}, off the roads");
        var line = run.Level.Data.Waypoints.Select(w => w.Point).ToArray();
        // Once back on the level's line the map's route keeps to it.
        var joined = route.Select((p, i) => (p, i)).First(x => DistanceTo(line, x.p) <= Lane).i;
        foreach (var p in Along(route.Skip(joined).ToArray()))
            Assert.True(DistanceTo(line, p) <= Lane + 0.5f, $"the map's route at {p} leaves the level's route after rejoining it");
    }
}
