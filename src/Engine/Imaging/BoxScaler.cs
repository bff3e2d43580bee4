namespace TransitDrive.Engine.Imaging;

/// <summary>
/// Averages a picture's pixels into a smaller one as they arrive, so the full-size picture never
/// has to be held. Pixels that come row by row, top to bottom, need sums for one row of the
/// small picture only; any other order (an interlaced PNG's passes) sums the whole of it.
/// Colours are weighted by their alpha, so see-through pixels lend an edge no colour of theirs.
/// </summary>
internal sealed class BoxScaler
{
    private readonly int[] _columnOf;
    private readonly int[] _rowOf;
    private readonly int[] _columnCount;
    private readonly int[] _rowCount;
    // Per target pixel: alpha-weighted red, green, blue, and alpha. 16 megapixels of 255 fit in 32 bits.
    private readonly uint[] _sums;
    private readonly byte[] _pixels;
    private readonly bool _rowsInOrder;
    private int _row;

    public BoxScaler(int sourceWidth, int sourceHeight, int width, int height, bool rowsInOrder)
    {
        Width = width;
        Height = height;
        _columnOf = Map(sourceWidth, width, out _columnCount);
        _rowOf = Map(sourceHeight, height, out _rowCount);
        _rowsInOrder = rowsInOrder;
        _sums = new uint[width * (rowsInOrder ? 1 : height) * 4];
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    private static int[] Map(int source, int target, out int[] counts)
    {
        var map = new int[source];
        counts = new int[target];
        for (var i = 0; i < source; i++)
        {
            map[i] = (int)((long)i * target / source);
            counts[map[i]]++;
        }
        return map;
    }

    public void Add(int x, int y, byte r, byte g, byte b, byte a)
    {
        var target = _rowOf[y];
        if (_rowsInOrder && target != _row)
        {
            Finish(_row);
            Array.Clear(_sums);
            _row = target;
        }
        var i = ((_rowsInOrder ? 0 : target) * Width + _columnOf[x]) * 4;
        _sums[i] += (uint)((r * a + 127) / 255);
        _sums[i + 1] += (uint)((g * a + 127) / 255);
        _sums[i + 2] += (uint)((b * a + 127) / 255);
        _sums[i + 3] += a;
    }

    /// <summary>The small picture, once every pixel has been added.</summary>
    public byte[] ToRgba()
    {
        if (_rowsInOrder) Finish(_row);
        else
            for (var y = 0; y < Height; y++)
                Finish(y);
        return _pixels;
    }

    private void Finish(int y)
    {
        var sums = _rowsInOrder ? 0 : y * Width * 4;
        for (var x = 0; x < Width; x++)
        {
            var s = sums + x * 4;
            var p = (y * Width + x) * 4;
            var n = (ulong)_columnCount[x] * (ulong)_rowCount[y];
            ulong alpha = _sums[s + 3];
            _pixels[p + 3] = (byte)((alpha + n / 2) / n);
            if (alpha == 0) continue;
            for (var c = 0; c < 3; c++) _pixels[p + c] = (byte)Math.Min(255UL, (_sums[s + c] * 255UL + alpha / 2) / alpha);
        }
    }
}
