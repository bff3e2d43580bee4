using System.Runtime.CompilerServices;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Mipmap levels of an RGBA8 picture made on the CPU. Mesa's software renderer takes about a
/// tenth of a second to generate the levels of one menu picture on the GPU side; a box filter
/// here costs a millisecond and gives the same picture.
/// </summary>
public static class MipChain
{
    private sealed record Prepared(int Version, byte[] Chain, int Levels);

    private static readonly ConditionalWeakTable<EngineTexture, Prepared> Ahead = new();

    /// <summary>
    /// Makes the levels of a picture about to be uploaded, on the calling thread: a first
    /// frame's pictures can have theirs made on the pool while the window opens.
    /// </summary>
    public static void Prepare(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var version = texture.Version;
        var chain = Build(texture.Pixels, texture.Width, texture.Height, out var levels);
        Ahead.AddOrUpdate(texture, new Prepared(version, chain, levels));
    }

    /// <summary>The levels of the picture as it stands: those made ahead if it has not changed since, else new ones.</summary>
    public static byte[] For(EngineTexture texture, out int levels)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (Ahead.TryGetValue(texture, out var ready))
        {
            // Each upload takes its levels once; a later one builds from the pixels of the day.
            Ahead.Remove(texture);
            if (ready.Version == texture.Version)
            {
                levels = ready.Levels;
                return ready.Chain;
            }
        }
        return Build(texture.Pixels, texture.Width, texture.Height, out levels);
    }

    /// <summary>Levels after a level's size: half of it, rounded down, at least 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>
    /// The picture followed by each smaller level, laid one after another as OpenGL uploads them;
    /// each pixel of a level is the mean of the two by two it covers in the level above.
    /// </summary>
    // Optimized at once: the splash's first frame makes chains for its pictures before the runtime would optimize this.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static byte[] Build(byte[] pixels, int width, int height, out int levels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the size", nameof(pixels));
        levels = LevelCount(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var chain = new byte[total];
        pixels.CopyTo(chain, 0);
        int src = 0, sw = width, sh = height;
        for (var level = 1; level < levels; level++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            var dst = src + sw * sh * 4;
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    var o = dst + (y * dw + x) * 4;
                    for (var k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
