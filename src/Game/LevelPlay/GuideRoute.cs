using System.Numerics;
using TransitDrive.Game.World;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The level's own route, cut into one stretch per place the guidance arrow leads to in turn (a
/// stop, its drop-off, the finish or the bay): the way the map draws and the line the reset puts
/// the vehicle back on. A vehicle more than a lane off the stretch is led back to it along the
/// roads, to the stretch's point nearest to it.
/// </summary>
public sealed class GuideRoute
{
    private readonly Vector2[] _line;
    private readonly float[] _cum;
    private readonly Vector2[] _places;
    private readonly float[] _placeAt;
    private readonly RoadRoute _roads;
    private readonly float _lane;

    /// <summary>How close the arrow's target must be to one of the places to pick its stretch.</summary>
    public const float PlaceTolerance = 2f;

    /// <param name="line">The level's route, in driving order.</param>
    /// <param name="places">Where the arrow leads, in the order it leads there.</param>
    public GuideRoute(IReadOnlyList<Vector2> line, IReadOnlyList<Vector2> places, TownLayout layout)
    {
        _line = [.. line];
        _cum = new float[_line.Length];
        for (var i = 1; i < _line.Length; i++) _cum[i] = _cum[i - 1] + Vector2.Distance(_line[i - 1], _line[i]);
        _places = [.. places];
        _placeAt = new float[_places.Length];
        var from = 0f;
        for (var k = 0; k < _places.Length; k++)
            from = _placeAt[k] = _line.Length < 2 ? 0f : Nearest(_places[k], from, Length, out _, out _);
        _roads = new RoadRoute(layout);
        _lane = layout.LaneWidth;
    }

    public float Length => _cum.Length == 0 ? 0f : _cum[^1];

    /// <summary>
    /// The stretch of the route that leads to <paramref name="target"/>, as arc lengths. False when
    /// the target is none of the route's places, or the level has no route.
    /// </summary>
    private bool Stretch(Vector2 target, out float start, out float end)
    {
        start = end = 0f;
        if (_line.Length < 2) return false;
        var best = -1;
        var bestD = PlaceTolerance * PlaceTolerance;
        for (var k = 0; k < _places.Length; k++)
        {
            var d = Vector2.DistanceSquared(_places[k], target);
            if (d > bestD) continue;
            bestD = d;
            best = k;
        }
        if (best < 0) return false;
        start = best == 0 ? 0f : _placeAt[best - 1];
        end = _placeAt[best];
        return true;
    }

    /// <summary>
    /// Where a vehicle at <paramref name="from"/> joins the way to <paramref name="target"/>: the
    /// stretch's point nearest to it, and the way the route runs on from there.
    /// </summary>
    public bool Rejoin(Vector2 from, Vector2 target, out Vector2 point, out Vector2 direction)
    {
        point = from;
        direction = Vector2.UnitY;
        if (!Stretch(target, out var start, out var end)) return false;
        Nearest(from, start, end, out point, out direction);
        return true;
    }

    /// <summary>
    /// Writes the way from <paramref name="from"/> to <paramref name="target"/> into
    /// <paramref name="points"/> (cleared first): onto the route, along it, and to the target.
    /// False, with nothing written, when the target is none of the route's places.
    /// </summary>
    public bool Plan(Vector2 from, Vector2 target, List<Vector2> points)
    {
        points.Clear();
        if (!Stretch(target, out var start, out var end)) return false;
        var s = Nearest(from, start, end, out var join, out _);
        if (Vector2.Distance(from, join) > _lane) _roads.Plan(from, join, points);
        else
        {
            points.Add(from);
            points.Add(join);
        }
        for (var i = 0; i < _line.Length; i++)
            if (_cum[i] > s + 0.05f && _cum[i] < end - 0.05f) Add(points, _line[i]);
        Add(points, PointAt(end));
        Add(points, target);
        return true;
    }

    private static void Add(List<Vector2> points, Vector2 p)
    {
        if (points.Count > 0 && Vector2.DistanceSquared(points[^1], p) < 0.01f) return;
        points.Add(p);
    }

    private Vector2 PointAt(float s)
    {
        for (var i = 1; i < _line.Length; i++)
        {
            if (_cum[i] < s && i < _line.Length - 1) continue;
            var seg = _cum[i] - _cum[i - 1];
            return seg < 1e-6f ? _line[i] : Vector2.Lerp(_line[i - 1], _line[i], Math.Clamp((s - _cum[i - 1]) / seg, 0f, 1f));
        }
        return _line.Length > 0 ? _line[^1] : Vector2.Zero;
    }

    /// <summary>The arc length of the route's point nearest <paramref name="p"/>
    /// between two arc lengths, with that point and its segment's direction.</summary>
    private float Nearest(Vector2 p, float start, float end, out Vector2 point, out Vector2 direction)
    {
        var best = float.MaxValue;
        var bestS = start;
        point = PointAt(start);
        direction = Vector2.UnitY;
        for (var i = 1; i < _line.Length; i++)
        {
            if (_cum[i] < start || _cum[i - 1] > end) continue;
            var a = _line[i - 1];
            var ab = _line[i] - a;
            var len = _cum[i] - _cum[i - 1];
            if (len < 1e-4f) continue;
            var lo = MathF.Max(0f, (start - _cum[i - 1]) / len);
            var hi = MathF.Min(1f, (end - _cum[i - 1]) / len);
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), lo, hi);
            var q = a + ab * t;
            var d = Vector2.DistanceSquared(p, q);
            // Ties go to the earlier point, so a stretch that passes a place twice is met the first time.
            if (d >= best - 1e-4f) continue;
            best = d;
            bestS = _cum[i - 1] + len * t;
            point = q;
            direction = ab / len;
        }
        return bestS;
    }
}
