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

    /// <summary>A PNG whose image data is <paramref name="rawLength"/> zero bytes (filter "none", black).</summary>
    public static byte[] Png(int width, int height, byte colourType, byte bitDepth, long rawLength)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colourType;

        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var left = rawLength; left > 0; left -= zeros.Length)
                z.Write(zeros, 0, (int)Math.Min(zeros.Length, left));
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", data.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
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
