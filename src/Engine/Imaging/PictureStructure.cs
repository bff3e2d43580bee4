using System.Buffers.Binary;
using System.IO.Compression;

namespace TransitDrive.Engine.Imaging;

/// <summary>
/// Walks a PNG's chunks or a JPEG's segments before any decoder sees the bytes, and refuses a
/// picture whose lengths do not fit the file, that ends early, or that claims more pixels than
/// the game will hold. stb trusts these fields: a segment length past the end sends its JPEG
/// reader into an endless loop, and a PNG's image data is inflated however far it goes.
/// </summary>
internal static class PictureStructure
{
    /// <summary>Progressive JPEGs use about ten; each scan costs a pass over the whole picture.</summary>
    public const int MaxJpegScans = 100;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> b) => b.StartsWith(PngSignature);

    public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    /// <summary>Null when the structure holds; otherwise why not. The size is set whenever a header was read.</summary>
    public static string? Check(byte[] bytes, out int width, out int height)
    {
        width = height = 0;
        if (IsPng(bytes)) return CheckPng(bytes, out width, out height);
        if (IsJpeg(bytes)) return CheckJpeg(bytes, out width, out height);
        return "not a PNG or JPEG image";
    }

    /// <summary>The declared size from the PNG header or the first JPEG frame header, walking segments only.</summary>
    public static bool ReadSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        if (IsPng(b))
        {
            if (b.Length < 24 || !b.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16));
            height = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
            return width > 0 && height > 0;
        }
        if (!IsJpeg(b)) return false;
        var pos = 2;
        while (true)
        {
            while (pos < b.Length && b[pos] != 0xFF) pos++;
            while (pos < b.Length && b[pos] == 0xFF) pos++;
            if (pos >= b.Length) return false;
            var marker = b[pos++];
            if (marker is 0x00 or 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            // The frame header comes before the first scan; past that, or at the end, there is none.
            if (marker is 0xD8 or 0xD9 or 0xDA || pos + 2 > b.Length) return false;
            var length = (b[pos] << 8) | b[pos + 1];
            if (length < 2 || pos + length > b.Length) return false;
            if (IsFrameHeader(marker))
            {
                if (length < 8) return false;
                height = (b[pos + 3] << 8) | b[pos + 4];
                width = (b[pos + 5] << 8) | b[pos + 6];
                return width > 0 && height > 0;
            }
            pos += length;
        }
    }

    private static string? CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return $"unsupported size {width}x{height}";
        // MaxPixels is MaxSide squared: the sides alone decide.
        if (width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            return $"unsupported size {width}x{height} (at most {ImageDecoder.MaxSide} on a side)";
        return null;
    }

    private static string? CheckPng(byte[] b, out int width, out int height)
    {
        width = height = 0;
        var pos = PngSignature.Length;
        var sawHeader = false;
        long expected = 0;
        using var imageData = new MemoryStream();
        while (true)
        {
            if (pos + 8 > b.Length) return "PNG data ends early";
            var length = BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(pos));
            var type = b.AsSpan(pos + 4, 4);
            if (length > int.MaxValue || pos + 12L + length > b.Length) return "PNG chunk runs past the end of the data";
            var data = b.AsSpan(pos + 8, (int)length);
            pos += 12 + (int)length;

            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return "PNG does not start with its header";
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (CheckSize(width, height) is { } size) return size;
                var bitsPerPixel = PngBitsPerPixel(colourType: data[9], bitDepth: data[8]);
                if (bitsPerPixel == 0 || data[10] != 0 || data[11] != 0 || data[12] > 1) return "PNG header is not valid";
                expected = PngRawLength(width, height, bitsPerPixel, interlaced: data[12] == 1);
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                imageData.Write(data);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }
        if (imageData.Length == 0) return "PNG has no image data";
        return CheckInflatedLength(imageData, expected);
    }

    /// <summary>Inflates into a scratch buffer, stopping one byte past what the header allows.</summary>
    private static string? CheckInflatedLength(MemoryStream imageData, long expected)
    {
        imageData.Position = 0;
        var scratch = new byte[64 * 1024];
        long total = 0;
        try
        {
            using var z = new ZLibStream(imageData, CompressionMode.Decompress);
            int n;
            while ((n = z.Read(scratch, 0, (int)Math.Min(scratch.Length, expected + 1 - total))) > 0)
            {
                total += n;
                if (total > expected) return "PNG image data is larger than its size";
            }
        }
        catch (InvalidDataException)
        {
            return "PNG image data is corrupt";
        }
        return total < expected ? "PNG image data ends early" : null;
    }

    private static int PngBitsPerPixel(byte colourType, byte bitDepth)
    {
        var channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        var depthOk = colourType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => bitDepth is 8 or 16,
        };
        return channels > 0 && depthOk ? channels * bitDepth : 0;
    }

    /// <summary>Filtered rows, one filter byte each; interlaced pictures store seven smaller passes.</summary>
    private static long PngRawLength(int width, int height, int bitsPerPixel, bool interlaced)
    {
        static long Rows(long w, long h, int bpp) => w > 0 && h > 0 ? h * (1 + (w * bpp + 7) / 8) : 0;
        if (!interlaced) return Rows(width, height, bitsPerPixel);
        ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        long total = 0;
        for (var p = 0; p < passes.Length; p += 4)
        {
            var (x0, y0, dx, dy) = (passes[p], passes[p + 1], passes[p + 2], passes[p + 3]);
            total += Rows((width - x0 + dx - 1) / dx, (height - y0 + dy - 1) / dy, bitsPerPixel);
        }
        return total;
    }

    private static string? CheckJpeg(byte[] b, out int width, out int height)
    {
        width = height = 0;
        var pos = 2;
        var sawFrame = false;
        var scans = 0;
        while (true)
        {
            // Padding between segments is tolerated, as decoders do; FF fill bytes lead a marker.
            while (pos < b.Length && b[pos] != 0xFF) pos++;
            while (pos < b.Length && b[pos] == 0xFF) pos++;
            if (pos >= b.Length) return "JPEG data ends early";
            var marker = b[pos++];
            if (marker == 0xD9) return sawFrame && scans > 0 ? null : "JPEG has no image data";
            if (marker is 0x00 or 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker == 0xD8) return "JPEG starts a second image";

            if (pos + 2 > b.Length) return "JPEG data ends early";
            var length = (b[pos] << 8) | b[pos + 1];
            if (length < 2) return "JPEG segment length is not valid";
            if (pos + length > b.Length) return "JPEG segment runs past the end of the data";
            var segment = b.AsSpan(pos, length);
            pos += length;

            if (IsFrameHeader(marker))
            {
                if (sawFrame) return "JPEG has a second frame header";
                if (length < 8) return "JPEG frame header is not valid";
                var components = segment[7];
                if (components is < 1 or > 4 || length != 8 + 3 * components) return "JPEG frame header is not valid";
                height = (segment[3] << 8) | segment[4];
                width = (segment[5] << 8) | segment[6];
                if (CheckSize(width, height) is { } size) return size;
                sawFrame = true;
            }
            else if (marker == 0xDA)
            {
                if (!sawFrame) return "JPEG scan comes before its frame header";
                if (length < 3 || length != 6 + 2 * segment[2]) return "JPEG scan header is not valid";
                if (++scans > MaxJpegScans) return $"JPEG has more than {MaxJpegScans} scans";
                // Entropy-coded data runs to the next marker; FF 00 is a stuffed byte, FF D0-D7 a restart.
                while (pos + 1 < b.Length && !(b[pos] == 0xFF && b[pos + 1] != 0x00 && b[pos + 1] is not (>= 0xD0 and <= 0xD7)))
                    pos++;
                if (pos + 1 >= b.Length) return "JPEG data ends early";
            }
        }
    }

    /// <summary>SOF0 to SOF15, less DHT (C4), JPG (C8) and DAC (CC), which share the range.</summary>
    private static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
}
