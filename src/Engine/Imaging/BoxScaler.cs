namespace TransitDrive.Engine.Imaging;

/// <summary>
/// Averages a picture's pixels into a smaller one as they arrive, in any order (an interlaced
/// PNG's passes scatter them), so the full-size picture never has to be held. Colours are
/// weighted by their alpha, so see-through pixels lend an edge no colour of theirs.
/// </summary>
internal sealed class BoxScaler
{
    private readonly int[] _columnOf;
    private readonly int[] _rowOf;
    private readonly int[] _columnCount;
    private readonly int[] _rowCount;
    // Per target pixel: alpha-weighted red, green, blue, and alpha. 16 megapixels of 255 fit in 32 bits.
    private readonly uint[] _sums;

    public BoxScaler(int sourceWidth, int sourceHeight, int width, int height)
    {
        Width = width;
        Height = height;
        _columnOf = Map(sourceWidth, width, out _columnCount);
        _rowOf = Map(sourceHeight, height, out _rowCount);
        _sums = new uint[width * height * 4];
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
        var i = (_rowOf[y] * Width + _columnOf[x]) * 4;
        _sums[i] += (uint)((r * a + 127) / 255);
        _sums[i + 1] += (uint)((g * a + 127) / 255);
        _sums[i + 2] += (uint)((b * a + 127) / 255);
        _sums[i + 3] += a;
    }

    public void AddAll(byte[] rgba, int sourceWidth, int sourceHeight, CancellationToken cancel)
    {
        for (var y = 0; y < sourceHeight; y++)
        {
            cancel.ThrowIfCancellationRequested();
            var row = y * sourceWidth * 4;
            for (var x = 0; x < sourceWidth; x++)
            {
                var p = row + x * 4;
                Add(x, y, rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]);
            }
        }
    }

    public byte[] ToRgba()
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var i = (y * Width + x) * 4;
            var n = (ulong)_columnCount[x] * (ulong)_rowCount[y];
            ulong alpha = _sums[i + 3];
            pixels[i + 3] = (byte)((alpha + n / 2) / n);
            if (alpha == 0) continue;
            for (var c = 0; c < 3; c++) pixels[i + c] = (byte)Math.Min(255UL, (_sums[i + c] * 255UL + alpha / 2) / alpha);
        }
        return pixels;
    }
}
