using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace TransitDrive.Tests.Support;

/// <summary>The publisher's sample pictures, and pictures built to hurt a decoder.</summary>
public static class HostilePictures
{
    public static string RepoRoot { get; } = FindRepoRoot();

    public static string SampleCrossPromotion => Path.Combine(RepoRoot, "src", "PublisherServer", "Content", "CrossPromotion");

    /// <summary>Every sample picture (icons, interstitials, banners) by its path under the cross-promotion folder.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> Samples() =>
        Directory.GetFiles(SampleCrossPromotion, "*.*", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".png", StringComparison.Ordinal) || p.EndsWith(".jpg", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(p => (Path.GetRelativePath(SampleCrossPromotion, p), File.ReadAllBytes(p)))
            .ToList();

    /// <summary>A scratch copy of the publisher's sample content folder, for a test to spoil.</summary>
    public static string CopySampleContent()
    {
        var source = Path.GetDirectoryName(SampleCrossPromotion)!;
        var root = Directory.CreateTempSubdirectory("td-content-").FullName;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }

    /// <summary>The sample taxi banner with its APP0 segment claiming 0xFFF0 bytes, far past the end of the file.</summary>
    public static byte[] HangingJpeg()
    {
        var bytes = File.ReadAllBytes(Path.Combine(SampleCrossPromotion, "Banner", "com.zarn.taxirush.jpg"));
        if (bytes[2] != 0xFF || bytes[3] != 0xE0) throw new InvalidDataException("the sample banner no longer starts with APP0");
        bytes[4] = 0xFF;
        bytes[5] = 0xF0;
        return bytes;
    }

    /// <summary>A valid grey PNG of 8192 by 8192 pixels in about 65 KB: 256 MiB once decoded.</summary>
    public static byte[] HugePng() => Png(8192, 8192, colourType: 0, bitDepth: 8, rawLength: 8192L * (8192 + 1));

    /// <summary>A 16 by 16 PNG whose image data inflates to <paramref name="rawLength"/> bytes instead of 16 * 65.</summary>
    public static byte[] InflatingPng(long rawLength = 256L << 20) => Png(16, 16, colourType: 6, bitDepth: 8, rawLength: rawLength);

    /// <summary>
    /// The sample taxi banner (a baseline JPEG, one scan) with its scan repeated to make
    /// <paramref name="scans"/>; a decoder reads each again over the whole picture.
    /// </summary>
    public static byte[] JpegWithScans(int scans)
    {
        var bytes = File.ReadAllBytes(Path.Combine(SampleCrossPromotion, "Banner", "com.zarn.taxirush.jpg"));
        var start = -1;
        for (var i = 2; i + 1 < bytes.Length; i++)
            if (bytes[i] == 0xFF && bytes[i + 1] == 0xDA) { start = i; break; }
        if (start < 0 || bytes[^2] != 0xFF || bytes[^1] != 0xD9) throw new InvalidDataException("the sample banner is no longer one scan then the end marker");
        var scan = bytes[start..^2];
        using var jpeg = new MemoryStream();
        jpeg.Write(bytes, 0, start);
        for (var n = 0; n < scans; n++) jpeg.Write(scan);
        jpeg.Write([0xFF, 0xD9]);
        return jpeg.ToArray();
    }

    /// <summary>The colour of pixel (x, y) in <see cref="InterlacedPng"/>'s true-colour pictures; no two neighbours alike.</summary>
    public static (byte R, byte G, byte B) InterlacedColour(int x, int y) =>
        ((byte)(x * 40 + y * 7), (byte)(y * 50 + x * 3), (byte)((x ^ y) * 29 + 5));

    /// <summary>Whether pixel (x, y) is white in <see cref="InterlacedPng"/>'s one-bit grey pictures.</summary>
    public static bool InterlacedWhite(int x, int y) => (x + 2 * y) % 3 == 0;

    /// <summary>The seven passes of Adam7: first column and row, then the steps between them.</summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// A valid interlaced PNG, written pass by pass: 8-bit true colour (<see cref="InterlacedColour"/>)
    /// or 1-bit grey (<see cref="InterlacedWhite"/>). <paramref name="rawChange"/> bytes are added
    /// to (or, negative, cut from) the end of its image data, so the data no longer fits the size.
    /// </summary>
    public static byte[] InterlacedPng(int width, int height, bool oneBitGrey = false, int rawChange = 0)
    {
        using var raw = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            var columns = (width - x0 + dx - 1) / dx;
            if (columns <= 0) continue;
            for (var y = y0; y < height; y += dy)
            {
                raw.WriteByte(0);
                if (!oneBitGrey)
                {
                    for (var x = x0; x < width; x += dx)
                    {
                        var (r, g, b) = InterlacedColour(x, y);
                        raw.Write([r, g, b]);
                    }
                    continue;
                }
                var row = new byte[(columns + 7) / 8];
                for (var i = 0; i < columns; i++)
                    if (InterlacedWhite(x0 + i * dx, y)) row[i / 8] |= (byte)(0x80 >> (i % 8));
                raw.Write(row);
            }
        }
        var data = raw.ToArray();
        if (rawChange < 0) data = data[..(data.Length + rawChange)];
        else if (rawChange > 0) data = [.. data, .. new byte[rawChange]];
        return PngOf(width, height, colourType: oneBitGrey ? (byte)0 : (byte)2, bitDepth: oneBitGrey ? (byte)1 : (byte)8, interlaced: true, data);
    }

    private static byte[] PngOf(int width, int height, byte colourType, byte bitDepth, bool interlaced, byte[] raw)
    {
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return Assemble(width, height, colourType, bitDepth, interlaced, data.ToArray());
    }

    /// <summary>The signature, a header, one IDAT of <paramref name="compressed"/> and the end.</summary>
    private static byte[] Assemble(int width, int height, byte colourType, byte bitDepth, bool interlaced, byte[] compressed)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;
        header[12] = interlaced ? (byte)1 : (byte)0;
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A PNG whose image data is <paramref name="rawLength"/> zero bytes (filter "none", black).</summary>
    public static byte[] Png(int width, int height, byte colourType, byte bitDepth, long rawLength)
    {
        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var left = rawLength; left > 0; left -= zeros.Length)
                z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }
        return Assemble(width, height, colourType, bitDepth, interlaced: false, data.ToArray());
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static string FindRepoRoot()
    {
        // The build output sits inside the repository; a script run from elsewhere starts in it.
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TransitDrive.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("TransitDrive.slnx not found above " + AppContext.BaseDirectory + " or the current folder");
    }
}
