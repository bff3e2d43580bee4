using StbImageSharp;
using StbImageWriteSharp;

namespace TransitDrive.Tests.Support;

/// <summary>A rectangle of pixels: left, top, width, height.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>How two pictures differ: pixels whose largest channel difference exceeds the tolerance, the largest difference, the mean.</summary>
public readonly record struct PictureDifference(int Differing, int Worst, double Mean, int Compared);

/// <summary>
/// The one pixel comparison of the tests and the bench: two RGB pictures of the same size, pixel by
/// pixel, by the largest of the three channel differences.
/// </summary>
public static class PictureDiff
{
    public static ImageResult Load(string path) =>
        ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);

    public static PictureDifference Compare(ImageResult a, ImageResult b, int tolerance, Func<int, int, bool>? masked = null)
    {
        if (a.Width != b.Width || a.Height != b.Height)
            throw new ArgumentException($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
        int differing = 0, worst = 0, compared = 0;
        long sum = 0;
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
        {
            if (masked?.Invoke(x, y) == true) continue;
            var d = Difference(a, b, (y * a.Width + x) * 3);
            compared++;
            sum += d;
            worst = Math.Max(worst, d);
            if (d > tolerance) differing++;
        }
        return new PictureDifference(differing, worst, compared == 0 ? 0 : sum / (double)compared, compared);
    }

    /// <summary>
    /// A picture of the differences: pixels beyond the tolerance in red over a dimmed copy of
    /// <paramref name="a"/>, masked pixels in dark blue.
    /// </summary>
    public static void SaveDifference(ImageResult a, ImageResult b, int tolerance, string path, Func<int, int, bool>? masked = null)
    {
        var pixels = new byte[a.Width * a.Height * 3];
        for (var y = 0; y < a.Height; y++)
        for (var x = 0; x < a.Width; x++)
        {
            var i = (y * a.Width + x) * 3;
            if (masked?.Invoke(x, y) == true) pixels[i + 2] = 96;
            else if (Difference(a, b, i) > tolerance) pixels[i] = 255;
            else
                for (var c = 0; c < 3; c++) pixels[i + c] = (byte)(a.Data[i + c] / 3);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var s = File.Create(path);
        new ImageWriter().WritePng(pixels, a.Width, a.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, s);
    }

    private static int Difference(ImageResult a, ImageResult b, int i) =>
        Math.Max(Math.Abs(a.Data[i] - b.Data[i]), Math.Max(Math.Abs(a.Data[i + 1] - b.Data[i + 1]), Math.Abs(a.Data[i + 2] - b.Data[i + 2])));
}
