using System.Numerics;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// Items of a list filed by the square cells of the ground their extents cover, for finding those
/// near a point without reading them all. Filled once for items that stay put; each cell holds
/// its items in the list's order. An item covering several cells is found once per cell.
/// </summary>
internal sealed class CellGrid(float cellSize)
{
    // Far beyond the town; past this the cells grow rather than the table.
    private const int MaxCellsAcross = 512;

    private readonly float _cellSize = cellSize;
    private float _cell;
    private Vector2 _origin;
    private int _columns, _rows;
    private int[] _starts = [0];
    private int[] _items = [];

    /// <summary>Files <paramref name="count"/> items, item i covering the ground from <c>min(i)</c> to <c>max(i)</c>.</summary>
    public void Fill(int count, Func<int, (Vector2 Min, Vector2 Max)> extent)
    {
        _cell = _cellSize;
        if (count == 0)
        {
            _columns = _rows = 0;
            _starts = [0];
            _items = [];
            return;
        }
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var (min, max) = extent(i);
            lo = Vector2.Min(lo, min);
            hi = Vector2.Max(hi, max);
        }
        _origin = lo;
        var span = hi - lo;
        _cell = MathF.Max(_cell, MathF.Max(span.X, span.Y) / MaxCellsAcross);
        _columns = (int)(span.X / _cell) + 1;
        _rows = (int)(span.Y / _cell) + 1;
        var counts = new int[_columns * _rows + 1];
        for (var i = 0; i < count; i++) Cover(extent(i), (cell, _) => counts[cell + 1]++, i);
        for (var c = 0; c < _columns * _rows; c++) counts[c + 1] += counts[c];
        _starts = counts;
        _items = new int[counts[^1]];
        var next = (int[])counts.Clone();
        for (var i = 0; i < count; i++) Cover(extent(i), (cell, item) => _items[next[cell]++] = item, i);
    }

    /// <summary>Files <paramref name="count"/> points.</summary>
    public void Fill(int count, Func<int, Vector2> at) => Fill(count, i => (at(i), at(i)));

    /// <summary>
    /// Adds to <paramref name="into"/> the items filed in the cells that the square of half-side
    /// <paramref name="reach"/> round <paramref name="at"/> touches.
    /// </summary>
    public void Near(Vector2 at, float reach, List<int> into)
    {
        if (_columns == 0) return;
        var (c0, r0) = CellOf(at - new Vector2(reach));
        var (c1, r1) = CellOf(at + new Vector2(reach));
        for (var r = r0; r <= r1; r++)
        for (var c = c0; c <= c1; c++)
        {
            var cell = r * _columns + c;
            for (var k = _starts[cell]; k < _starts[cell + 1]; k++) into.Add(_items[k]);
        }
    }

    private void Cover((Vector2 Min, Vector2 Max) extent, Action<int, int> file, int item)
    {
        var (c0, r0) = CellOf(extent.Min);
        var (c1, r1) = CellOf(extent.Max);
        for (var r = r0; r <= r1; r++)
        for (var c = c0; c <= c1; c++)
            file(r * _columns + c, item);
    }

    private (int Column, int Row) CellOf(Vector2 p)
    {
        // Clamped, so a point off the grid (or not a number) reads the edge cells; callers test distances after.
        var x = (p.X - _origin.X) / _cell;
        var y = (p.Y - _origin.Y) / _cell;
        var c = x >= 0f ? (int)MathF.Min(x, _columns - 1) : 0;
        var r = y >= 0f ? (int)MathF.Min(y, _rows - 1) : 0;
        return (c, r);
    }
}
