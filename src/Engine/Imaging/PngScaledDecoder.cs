/*
 * Turns PNG bytes into 8-bit RGBA pixels and feeds them to a scaler, without holding the decoded
 * picture. Decode walks the chunks, keeping the header fields, palette, transparency and the
 * joined compressed image data, then inflates that data row by row. Unfilter must restore each row
 * before Pixel reads it, and the restored row is kept because the next one is predicted from it.
 * Interlaced pictures run the same loop once per pass, so the scaler then receives pixels out of
 * reading order.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TransitDrive.Engine.Imaging;

/// <summary>
/// Decodes a PNG a row at a time straight into a <see cref="BoxScaler"/>, so a picture shown
/// smaller than it is costs two rows and the small picture, never the full one. Called only on
/// bytes <see cref="PictureStructure"/> has passed: the chunks fit the file and the image data
/// inflates to exactly the header's size.
/// </summary>
internal static class PngScaledDecoder
{
    /// <summary>
    /// Start and step of each pass, in the order the passes are stored; the rows come from one
    /// continuous stream, so reordering these would misread it.
    /// </summary>
    private static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static readonly (int X0, int Y0, int Dx, int Dy)[] Whole = [(0, 0, 1, 1)];

    /// <summary>Whether the header (checked, first) says the rows are stored in seven passes.</summary>
    public static bool IsInterlaced(byte[] b) => b.Length > 28 && b[28] == 1;

    /// <summary>Null on success; otherwise why the picture cannot be read.</summary>
    public static string? Decode(byte[] b, BoxScaler scaler, CancellationToken cancel)
    {
        // Skips the 8-byte signature; each chunk then takes 12 bytes (length, type, CRC) besides
        // its data.
        var pos = 8;
        int width = 0, height = 0, depth = 0, colour = 0;
        var interlaced = false;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var imageData = new MemoryStream();
        while (pos + 12 <= b.Length)
        {
            // The cast and the slices below rely on the lengths having been checked against the
            // file beforehand.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(pos));
            var type = b.AsSpan(pos + 4, 4);
            var data = b.AsSpan(pos + 8, length);
            pos += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8];
                colour = data[9];
                interlaced = data[12] == 1;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) transparency = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) imageData.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        // Pixel dereferences the palette for colour type 3 without a null check, so this must come
        // first.
        if (colour == 3 && (palette is null || palette.Length % 3 != 0)) return "PNG has no palette";

        var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bits = channels * depth;
        // Distance in bytes to the matching byte of the pixel on the left: 6 for 16-bit RGB, and 1
        // when pixels are smaller than a byte.
        var unit = Math.Max(1, bits / 8);
        // Writing left the position at the end, where the inflater would find nothing to read.
        imageData.Position = 0;
        try
        {
            using var z = new ZLibStream(imageData, CompressionMode.Decompress);
            foreach (var (x0, y0, dx, dy) in interlaced ? Adam7 : Whole)
            {
                // Rounds up: at width 5 the second pass (start 4, step 8) has (5 - 4 + 7) / 8 = 1
                // column, at width 4 it has none.
                var columns = (width - x0 + dx - 1) / dx;
                var rows = (height - y0 + dy - 1) / dy;
                // An empty pass stores nothing, not even filter bytes, so reading on would eat
                // into the next pass.
                if (columns <= 0 || rows <= 0) continue;
                // Rows are padded to whole bytes, so 5 one-bit pixels take 1 byte; the product is
                // long so that it cannot overflow before the division.
                var rowBytes = (int)(((long)columns * bits + 7) / 8);
                // Starts as zeros for every pass, since the filters treat the row above a pass's
                // first row as zero.
                var previous = new byte[rowBytes];
                var current = new byte[rowBytes];
                for (var r = 0; r < rows; r++)
                {
                    // The cancellation exception is not caught below, so it reaches the caller
                    // rather than becoming an error text.
                    cancel.ThrowIfCancellationRequested();
                    var filter = z.ReadByte();
                    if (filter < 0) return "PNG image data ends early";
                    z.ReadExactly(current);
                    if (!Unfilter(filter, current, previous, unit)) return "PNG row filter is not valid";
                    var y = y0 + r * dy;
                    for (var i = 0; i < columns; i++)
                    {
                        var (cr, cg, cb, ca) = Pixel(current, i, colour, depth, palette, transparency);
                        scaler.Add(x0 + i * dx, y, cr, cg, cb, ca);
                    }
                    (previous, current) = (current, previous);
                }
            }
        }
        catch (EndOfStreamException)
        {
            return "PNG image data ends early";
        }
        catch (InvalidDataException)
        {
            return "PNG image data is corrupt";
        }
        return null;
    }

    private static bool Unfilter(int filter, byte[] row, byte[] above, int unit)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                // The first pixel has no left neighbour and stays as stored; byte addition wraps
                // modulo 256, as the filters require.
                for (var i = unit; i < row.Length; i++) row[i] += row[i - unit];
                return true;
            case 2:
                for (var i = 0; i < row.Length; i++) row[i] += above[i];
                return true;
            case 3:
                // The sum is taken as int, up to 510, so the carry survives until it is halved.
                for (var i = 0; i < row.Length; i++) row[i] += (byte)(((i >= unit ? row[i - unit] : 0) + above[i]) >> 1);
                return true;
            case 4:
                for (var i = 0; i < row.Length; i++)
                {
                    int a = i >= unit ? row[i - unit] : 0, up = above[i], c = i >= unit ? above[i - unit] : 0;
                    int p = a + up - c, pa = Math.Abs(p - a), pb = Math.Abs(p - up), pc = Math.Abs(p - c);
                    // Takes the neighbour closest to p, ties going to left, then above, then upper
                    // left. With a = 10, up = 20, c = 12, p is 18 and the distances are 8, 2 and
                    // 6, so up is added.
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? up : c);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>Sample <paramref name="index"/> of a row, at the picture's own depth (16-bit ones whole).</summary>
    private static int Sample(byte[] row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
                var bit = index * depth;
                // Samples are packed from the high bits down: at depth 2, index 1 starts at bit 2,
                // so the byte is shifted right by 4 and masked with 3.
                return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// The factors stretch the largest sample to 255 (3 * 85, 15 * 17); 16-bit samples keep their
    /// high byte.
    /// </summary>
    private static byte To8(int sample, int depth) => depth switch
    {
        1 => (byte)(sample * 255),
        2 => (byte)(sample * 85),
        4 => (byte)(sample * 17),
        16 => (byte)(sample >> 8),
        _ => (byte)sample,
    };

    private static int Key(byte[] t, int i) => (t[i * 2] << 8) | t[i * 2 + 1];

    private static (byte R, byte G, byte B, byte A) Pixel(byte[] row, int i, int colour, int depth, byte[]? palette, byte[]? t)
    {
        switch (colour)
        {
            case 0:
            {
                var s = Sample(row, i, depth);
                var v = To8(s, depth);
                // The key is compared with the unscaled sample, because different 16-bit samples
                // can share the same 8-bit value.
                return (v, v, v, t is { Length: >= 2 } && Key(t, 0) == s ? (byte)0 : (byte)255);
            }
            case 2:
            {
                int r = Sample(row, i * 3, depth), g = Sample(row, i * 3 + 1, depth), b = Sample(row, i * 3 + 2, depth);
                var clear = t is { Length: >= 6 } && Key(t, 0) == r && Key(t, 1) == g && Key(t, 2) == b;
                return (To8(r, depth), To8(g, depth), To8(b, depth), clear ? (byte)0 : (byte)255);
            }
            case 3:
            {
                var s = Sample(row, i, depth);
                // An index past the palette reads as opaque black.
                if (s * 3 + 2 >= palette!.Length) return (0, 0, 0, 255);
                // The transparency table may be shorter than the palette; entries beyond it are
                // opaque.
                return (palette[s * 3], palette[s * 3 + 1], palette[s * 3 + 2], t is not null && s < t.Length ? t[s] : (byte)255);
            }
            case 4:
            {
                var v = To8(Sample(row, i * 2, depth), depth);
                return (v, v, v, To8(Sample(row, i * 2 + 1, depth), depth));
            }
            default:
                return (To8(Sample(row, i * 4, depth), depth), To8(Sample(row, i * 4 + 1, depth), depth),
                    To8(Sample(row, i * 4 + 2, depth), depth), To8(Sample(row, i * 4 + 3, depth), depth));
        }
    }
}
