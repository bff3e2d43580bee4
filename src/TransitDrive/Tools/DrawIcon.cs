// Draws the game's icon, a yellow bus on a dusk-blue tile, and writes it as a PNG:
//   dotnet run src/TransitDrive/Tools/DrawIcon.cs -- OUT.png [SIZE]
// Run by publish.sh; every shape is computed here, sampled 4 × 4 per pixel for smooth edges.
using System.IO.Compression;

var output = args.Length > 0 ? args[0] : "transit-drive.png";
var size = args.Length > 1 ? int.Parse(args[1]) : 256;
if (size is < 16 or > 1024)
{
    Console.Error.WriteLine("size must be 16 to 1024");
    return 2;
}
var dir = Path.GetDirectoryName(Path.GetFullPath(output));
if (dir is not null) Directory.CreateDirectory(dir);
File.WriteAllBytes(output, Png.Encode(size, size, Icon.Draw(size)));
Console.WriteLine($"wrote {output} ({size}x{size})");
return 0;

/// <summary>The picture, on a 256-unit square whatever the pixel size.</summary>
static class Icon
{
    private readonly record struct Rgba(byte R, byte G, byte B, byte A);

    // The game's own colours: the bus paint, the HUD's panel blue, tyres and glass.
    private static readonly Rgba Tile = new(36, 52, 84, 255);
    private static readonly Rgba TileLow = new(28, 40, 66, 255);
    private static readonly Rgba Road = new(70, 74, 82, 255);
    private static readonly Rgba Line = new(235, 235, 225, 255);
    private static readonly Rgba Paint = new(238, 186, 36, 255);
    private static readonly Rgba PaintShade = new(206, 150, 24, 255);
    private static readonly Rgba Roof = new(246, 246, 240, 255);
    private static readonly Rgba Glass = new(34, 44, 62, 255);
    private static readonly Rgba Shine = new(86, 110, 146, 255);
    private static readonly Rgba Tyre = new(26, 26, 30, 255);
    private static readonly Rgba Hub = new(170, 174, 182, 255);
    private static readonly Rgba Lamp = new(226, 40, 34, 255);
    private static readonly Rgba Head = new(255, 240, 180, 255);

    public static byte[] Draw(int size)
    {
        const int ss = 4;
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                var x = (px + (sx + 0.5) / ss) * 256.0 / size;
                var y = (py + (sy + 0.5) / ss) * 256.0 / size;
                var c = Sample(x, y);
                var w = c.A / 255.0;
                r += c.R * w;
                g += c.G * w;
                b += c.B * w;
                a += w;
            }
            var o = (py * size + px) * 4;
            if (a > 0)
            {
                pixels[o] = (byte)Math.Round(r / a);
                pixels[o + 1] = (byte)Math.Round(g / a);
                pixels[o + 2] = (byte)Math.Round(b / a);
            }
            pixels[o + 3] = (byte)Math.Round(a / (ss * ss) * 255);
        }
        return pixels;
    }

    /// <summary>The colour at a point, painted back to front; transparent outside the tile.</summary>
    private static Rgba Sample(double x, double y)
    {
        if (!InRoundRect(x, y, 8, 8, 248, 248, 44)) return default;
        var c = y < 186 ? Tile : TileLow;
        if (y >= 186 && y < 222) c = Road;
        if (y >= 202 && y < 208 && (int)((x - 12) / 36) % 2 == 0) c = Line;

        // Body, side on, facing right: lower paint, a white roof band, rounded corners.
        if (InRoundRect(x, y, 30, 70, 230, 190, 16)) c = y < 96 ? Roof : y > 162 ? PaintShade : Paint;
        // A row of passenger windows and the driver's wide screen at the front.
        for (var i = 0; i < 4; i++)
            if (InRoundRect(x, y, 42 + i * 28, 104, 66 + i * 28, 136, 5)) c = Glass;
        if (InRoundRect(x, y, 190, 104, 222, 140, 6)) c = Glass;
        // A glint across each pane.
        if (c == Glass && (x - y * 0.6) % 28 is > 2 and < 8) c = Shine;
        // The door behind the front, its two leaves.
        if (InRoundRect(x, y, 158, 104, 182, 180, 4)) c = Glass;
        if (x >= 169.5 && x < 170.5 && y >= 104 && y < 180) c = PaintShade;
        // Lamps: red at the back, warm at the front.
        if (InRoundRect(x, y, 30, 150, 40, 170, 3)) c = Lamp;
        if (InRoundRect(x, y, 222, 152, 230, 166, 3)) c = Head;
        // Wheels under the body, each a tyre with a hub.
        foreach (var cx in new[] { 74.0, 194.0 })
        {
            var d = Math.Sqrt((x - cx) * (x - cx) + (y - 190) * (y - 190));
            if (d < 22) c = d < 9 ? Hub : Tyre;
        }
        return c;
    }

    private static bool InRoundRect(double x, double y, double x0, double y0, double x1, double y1, double radius)
    {
        if (x < x0 || x >= x1 || y < y0 || y >= y1) return false;
        var dx = Math.Max(Math.Max(x0 + radius - x, x - (x1 - radius)), 0);
        var dy = Math.Max(Math.Max(y0 + radius - y, y - (y1 - radius)), 0);
        return dx * dx + dy * dy <= radius * radius;
    }
}

/// <summary>An RGBA PNG: one IHDR, one zlib IDAT of unfiltered rows, IEND.</summary>
static class Png
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            raw.Write(rgba, y * width * 4, width * 4);
        }
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), data) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, (int)crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    private static void BigEndian(byte[] into, int at, int value)
    {
        into[at] = (byte)(value >> 24);
        into[at + 1] = (byte)(value >> 16);
        into[at + 2] = (byte)(value >> 8);
        into[at + 3] = (byte)value;
    }
}
