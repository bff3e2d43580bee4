namespace TransitDrive.PublisherServer.Art;

/// <summary>
/// A picture drawn shape by shape. Shapes are signed distance fields, so each edge gets one
/// pixel of anti-aliasing for free. Only +, -, *, / and square roots are used, which IEEE
/// arithmetic rounds the same way everywhere: the same drawing always gives the same bytes.
/// </summary>
public sealed class Canvas
{
    private readonly double[] _pixels;

    public Canvas(int width, int height, Rgb background)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new double[width * height * 3];
        for (int i = 0; i < width * height; i++)
        {
            _pixels[i * 3] = background.R;
            _pixels[i * 3 + 1] = background.G;
            _pixels[i * 3 + 2] = background.B;
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>A gradient from <paramref name="from"/> at y0 to <paramref name="to"/> at y1 over the band's rows.</summary>
    public void VerticalGradient(int y0, int y1, Rgb from, Rgb to)
    {
        y0 = Math.Clamp(y0, 0, Height);
        y1 = Math.Clamp(y1, 0, Height);
        for (int y = y0; y < y1; y++)
        {
            double t = y1 - y0 <= 1 ? 0 : (double)(y - y0) / (y1 - y0 - 1);
            Rgb c = Rgb.Lerp(from, to, t);
            for (int x = 0; x < Width; x++)
            {
                Set(x, y, c, 1);
            }
        }
    }

    /// <summary>Paints <paramref name="shape"/> with <paramref name="color"/> at the given opacity.</summary>
    public void Fill(Shape shape, Rgb color, double opacity = 1)
    {
        (double minX, double minY, double maxX, double maxY) = shape.Bounds;
        int x0 = Math.Max(0, (int)Math.Floor(minX) - 1);
        int y0 = Math.Max(0, (int)Math.Floor(minY) - 1);
        int x1 = Math.Min(Width, (int)Math.Ceiling(maxX) + 2);
        int y1 = Math.Min(Height, (int)Math.Ceiling(maxY) + 2);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                double coverage = Math.Clamp(0.5 - shape.Distance(x + 0.5, y + 0.5), 0, 1);
                if (coverage > 0)
                {
                    Set(x, y, color, coverage * opacity);
                }
            }
        }
    }

    /// <summary>Rows of red, green and blue bytes, top row first.</summary>
    public byte[] ToRgbBytes()
    {
        var bytes = new byte[_pixels.Length];
        for (int i = 0; i < bytes.Length; i++)
        {
            bytes[i] = (byte)Math.Clamp(Math.Round(_pixels[i], MidpointRounding.AwayFromZero), 0, 255);
        }

        return bytes;
    }

    private void Set(int x, int y, Rgb c, double alpha)
    {
        int i = (y * Width + x) * 3;
        _pixels[i] += (c.R - _pixels[i]) * alpha;
        _pixels[i + 1] += (c.G - _pixels[i + 1]) * alpha;
        _pixels[i + 2] += (c.B - _pixels[i + 2]) * alpha;
    }
}
