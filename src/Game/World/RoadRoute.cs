using System.Numerics;

namespace TransitDrive.Game.World;

/// <summary>
/// Plans a way along the town's roads between two points on the ground: from the start to the
/// nearest road (or, from inside the parking lot or the yard, out through one of its open sides),
/// along the road grid by the shortest way, and in to the end the same way. Works in arrays made
/// once, so planning every few frames costs no garbage.
/// </summary>
public sealed class RoadRoute
{
    private const int MaxFeet = 2;
    private const float NoEdge = float.PositiveInfinity;

    private readonly TownLayout _layout;
    private readonly int _cols, _rows, _grid, _count;
    private readonly Vector2[] _pos;
    private readonly float[] _dist;
    private readonly int[] _prev;
    private readonly bool[] _done;
    private readonly int[] _chain;

    // Per end (0 start, 1 end): the feet on the roads and where each sits on the grid.
    private readonly Vector2[] _foot = new Vector2[2 * MaxFeet];
    private readonly int[] _footCount = new int[2];
    private readonly bool[] _footOnAvenue = new bool[2 * MaxFeet];
    private readonly int[] _footLine = new int[2 * MaxFeet];

    private readonly GroundRect _lot, _yard;
    private readonly int _lotCol, _lotRow, _yardCol, _yardRow;

    public RoadRoute(TownLayout layout)
    {
        _layout = layout;
        _cols = layout.StreetX.Count;
        _rows = layout.AvenueZ.Count;
        _grid = _cols * _rows;
        // Grid nodes, then the feet of both ends, then the two ends.
        _count = _grid + 2 * MaxFeet + 2;
        _pos = new Vector2[_count];
        _dist = new float[_count];
        _prev = new int[_count];
        _done = new bool[_count];
        _chain = new int[_count];
        for (var c = 0; c < _cols; c++)
        for (var r = 0; r < _rows; r++)
            _pos[Node(c, r)] = new Vector2(layout.StreetX[c], layout.AvenueZ[r]);
        _lot = layout.ParkingLot;
        _yard = layout.Yard;
        (_lotCol, _lotRow) = layout.BlockOf(BlockKind.ParkingLot);
        (_yardCol, _yardRow) = layout.BlockOf(BlockKind.Yard);
    }

    private int Node(int c, int r) => c * _rows + r;
    private int EndNode(int end) => _grid + 2 * MaxFeet + end;

    /// <summary>
    /// Writes the way from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="points"/> (cleared first), both ends included.
    /// </summary>
    public void Plan(Vector2 from, Vector2 to, List<Vector2> points)
    {
        points.Clear();
        _pos[EndNode(0)] = from;
        _pos[EndNode(1)] = to;
        Attach(0, from);
        Attach(1, to);

        for (var i = 0; i < _count; i++)
        {
            _dist[i] = NoEdge;
            _prev[i] = -1;
            _done[i] = false;
        }
        var source = EndNode(0);
        var target = EndNode(1);
        _dist[source] = 0f;
        for (var step = 0; step < _count; step++)
        {
            var u = -1;
            for (var i = 0; i < _count; i++)
                if (!_done[i] && _dist[i] < NoEdge && (u < 0 || _dist[i] < _dist[u])) u = i;
            if (u < 0 || u == target) break;
            _done[u] = true;
            for (var v = 0; v < _count; v++)
            {
                if (_done[v]) continue;
                var w = Edge(u, v);
                if (w == NoEdge) continue;
                var d = _dist[u] + w;
                if (d >= _dist[v]) continue;
                _dist[v] = d;
                _prev[v] = u;
            }
        }
        if (_prev[target] < 0)
        {
            points.Add(from);
            points.Add(to);
            return;
        }
        var n = 0;
        for (var v = target; v >= 0; v = _prev[v]) _chain[n++] = v;
        for (var i = n - 1; i >= 0; i--)
        {
            var p = _pos[_chain[i]];
            if (points.Count > 0 && Vector2.DistanceSquared(points[^1], p) < 0.01f) continue;
            points.Add(p);
        }
    }

    /// <summary>Length of the road between two nodes, or infinity where no road joins them directly.</summary>
    private float Edge(int u, int v)
    {
        if (u > v) (u, v) = (v, u);
        if (v < _grid)
        {
            // Neighbours along an avenue (same row, next column) or a street (same column, next row).
            int cu = u / _rows, ru = u % _rows, cv = v / _rows, rv = v % _rows;
            var neighbours = (ru == rv && Math.Abs(cu - cv) == 1) || (cu == cv && Math.Abs(ru - rv) == 1);
            return neighbours ? Vector2.Distance(_pos[u], _pos[v]) : NoEdge;
        }
        if (u >= EndNode(0))
        {
            // Start and end inside the same open area: straight across it.
            return SameOpenArea(_pos[u], _pos[v]) ? Vector2.Distance(_pos[u], _pos[v]) : NoEdge;
        }
        var uFoot = u >= _grid && u < EndNode(0);
        var vFoot = v >= _grid && v < EndNode(0);
        var vEnd = v >= EndNode(0);
        if (uFoot && vEnd)
        {
            var end = v - EndNode(0);
            var footEnd = (u - _grid) / MaxFeet;
            return footEnd == end && (u - _grid) % MaxFeet < _footCount[end] ? Vector2.Distance(_pos[u], _pos[v]) : NoEdge;
        }
        if (!uFoot && vFoot && u < _grid) return FootToNode(v - _grid, u);
        if (uFoot && vFoot) return FootToFoot(u - _grid, v - _grid);
        return NoEdge;
    }

    private bool FootUsed(int f) => f % MaxFeet < _footCount[f / MaxFeet];

    /// <summary>A foot joins the nearest grid node on each side of it along its road.</summary>
    private float FootToNode(int f, int node)
    {
        if (!FootUsed(f)) return NoEdge;
        int c = node / _rows, r = node % _rows;
        var avenue = _footOnAvenue[f];
        if (avenue ? r != _footLine[f] : c != _footLine[f]) return NoEdge;
        var lines = avenue ? _layout.StreetX : _layout.AvenueZ;
        var i = avenue ? c : r;
        var s = avenue ? _foot[f].X : _foot[f].Y;
        var q = lines[i];
        var bracket = q <= s ? i == lines.Count - 1 || lines[i + 1] >= s : i == 0 || lines[i - 1] <= s;
        return bracket ? MathF.Abs(q - s) : NoEdge;
    }

    /// <summary>Feet of the two ends on the same stretch of one road join directly.</summary>
    private float FootToFoot(int a, int b)
    {
        if (!FootUsed(a) || !FootUsed(b) || a / MaxFeet == b / MaxFeet) return NoEdge;
        if (_footOnAvenue[a] != _footOnAvenue[b] || _footLine[a] != _footLine[b]) return NoEdge;
        var lines = _footOnAvenue[a] ? _layout.StreetX : _layout.AvenueZ;
        var pa = _footOnAvenue[a] ? _foot[a].X : _foot[a].Y;
        var pb = _footOnAvenue[b] ? _foot[b].X : _foot[b].Y;
        var lo = MathF.Min(pa, pb);
        var hi = MathF.Max(pa, pb);
        // A junction between them means the way runs through its node instead.
        foreach (var q in lines)
            if (q > lo + 0.01f && q < hi - 0.01f) return NoEdge;
        return hi - lo;
    }

    private bool SameOpenArea(Vector2 a, Vector2 b) =>
        InOpen(_lot, a) && InOpen(_lot, b) || InOpen(_yard, a) && InOpen(_yard, b);

    private static bool InOpen(GroundRect area, Vector2 p) => area.Contains(p.X, p.Y, 0.5f);

    private void Attach(int end, Vector2 p)
    {
        var k = 0;
        if (InOpen(_lot, p))
        {
            // The lot opens onto the avenue to its north and the street to its west.
            AddFoot(end, ref k, true, _lotRow + 1, new Vector2(Math.Clamp(p.X, _lot.MinX + 3f, _lot.MaxX - 3f), _layout.AvenueZ[_lotRow + 1]));
            AddFoot(end, ref k, false, _lotCol, new Vector2(_layout.StreetX[_lotCol], Math.Clamp(p.Y, _lot.MinZ + 3f, _lot.MaxZ - 3f)));
        }
        else if (InOpen(_yard, p))
        {
            // The yard opens onto the avenue to its north and the street to its east.
            AddFoot(end, ref k, true, _yardRow + 1,
                new Vector2(Math.Clamp(p.X, _layout.Warehouse.MaxX + 3f, _yard.MaxX - 3f), _layout.AvenueZ[_yardRow + 1]));
            AddFoot(end, ref k, false, _yardCol + 1, new Vector2(_layout.StreetX[_yardCol + 1], Math.Clamp(p.Y, _yard.MinZ + 3f, _yard.MaxZ - 3f)));
        }
        else
        {
            var best = float.MaxValue;
            var onAvenue = true;
            var line = 0;
            for (var r = 0; r < _rows; r++)
            {
                var d = MathF.Abs(p.Y - _layout.AvenueZ[r]) + Outside(p.X, _layout.MinX, _layout.MaxX);
                if (d < best) (best, onAvenue, line) = (d, true, r);
            }
            for (var c = 0; c < _cols; c++)
            {
                var d = MathF.Abs(p.X - _layout.StreetX[c]) + Outside(p.Y, _layout.MinZ, _layout.MaxZ);
                if (d < best) (best, onAvenue, line) = (d, false, c);
            }
            var foot = onAvenue
                ? new Vector2(Math.Clamp(p.X, _layout.MinX, _layout.MaxX), _layout.AvenueZ[line])
                : new Vector2(_layout.StreetX[line], Math.Clamp(p.Y, _layout.MinZ, _layout.MaxZ));
            AddFoot(end, ref k, onAvenue, line, foot);
        }
        _footCount[end] = k;
    }

    private static float Outside(float v, float min, float max) => v < min ? min - v : v > max ? v - max : 0f;

    private void AddFoot(int end, ref int k, bool onAvenue, int line, Vector2 foot)
    {
        var f = end * MaxFeet + k;
        _foot[f] = foot;
        _footOnAvenue[f] = onAvenue;
        _footLine[f] = line;
        _pos[_grid + f] = foot;
        k++;
    }
}
