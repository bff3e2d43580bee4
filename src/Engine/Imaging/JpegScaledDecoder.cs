/*
 * Turns JPEG bytes into RGBA pixels for a scaler in one forward pass, returning null or a reason
 * as text. Decode walks the marker segments, gathering quantisation tables, Huffman tables and the
 * frame's components, and at the first scan header hands them to Scan, so tables must be defined
 * before that point. Scan pulls coefficients through Bits, rebuilds each 8x8 block with Inverse
 * and stores it in its component's band. Once a row of blocks is complete, Emit converts the bands
 * to colour and passes them on, and the same bands are overwritten for the next row.
 */
namespace TransitDrive.Engine.Imaging;

/// <summary>
/// Decodes a baseline JPEG one row of blocks at a time straight into a <see cref="BoxScaler"/>,
/// so a picture shown smaller than it is never exists at full size. Progressive and other
/// kinds are left to stb (<see cref="NotBaseline"/>). Called only on bytes
/// <see cref="PictureStructure"/> has passed, so every segment fits the file.
/// </summary>
internal static class JpegScaledDecoder
{
    /// <summary>The answer for a JPEG this reader does not take; the caller decodes it whole instead.</summary>
    public const string NotBaseline = "not a baseline JPEG";

    /// <summary>
    /// Maps a coefficient's place in the stream to its place in the block, row times 8 plus column:
    /// entry 3 is 16, so the fourth value read belongs to row 2, column 0. Quantisation tables and
    /// coefficients both go through it, which lets Inverse multiply them index by index.
    /// </summary>
    private static readonly byte[] ZigZag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    private static readonly float[] Cosines = MakeCosines();

    /// <summary>
    /// Entry x * 8 + u is the weight of frequency u at sample x, with the transform's scaling
    /// folded in. For u = 0 it is about 0.3536; applied over rows and columns that makes 1/8, so a
    /// block holding only a dequantised 80 becomes 10 everywhere.
    /// </summary>
    private static float[] MakeCosines()
    {
        var table = new float[64];
        for (var x = 0; x < 8; x++)
        for (var u = 0; u < 8; u++)
            table[x * 8 + u] = (float)((u == 0 ? Math.Sqrt(0.5) : 1.0) * Math.Cos((2 * x + 1) * u * Math.PI / 16) / 2);
        return table;
    }

    /// <summary>
    /// Canonical code table indexed by code length, 1 to 16. MaxCode is the largest code of that
    /// length, or -1 if there is none; adding ValueOffset to a code gives its index in Values.
    /// </summary>
    private sealed class Huffman
    {
        public readonly int[] MaxCode = new int[18];
        public readonly int[] ValueOffset = new int[17];
        public byte[] Values = [];
    }

    /// <summary>
    /// H and V are sampling factors, and Quant, Dc and Ac are table slots. Predictor carries the
    /// last DC value from block to block. Band holds one row of blocks at the component's own
    /// resolution, which may be lower than the picture's.
    /// </summary>
    private sealed class Component
    {
        public int Id, H, V, Quant, Dc, Ac, Predictor;
        public byte[] Band = [];
        public int BandWidth;
    }

    /// <summary>Null on success; <see cref="NotBaseline"/> to hand the picture to stb; otherwise why it cannot be read.</summary>
    public static string? Decode(byte[] b, BoxScaler scaler, CancellationToken cancel)
    {
        var quant = new int[4][];
        var dcTables = new Huffman?[4];
        var acTables = new Huffman?[4];
        Component[] comps = [];
        int width = 0, height = 0, restart = 0;
        var pos = 2;
        while (true)
        {
            while (pos < b.Length && b[pos] != 0xFF) pos++;
            while (pos < b.Length && b[pos] == 0xFF) pos++;
            if (pos >= b.Length) return "JPEG data ends early";
            var marker = b[pos++];
            // These markers carry no length field, so reading one would misplace the walk.
            if (marker is 0x00 or 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker == 0xD9) return "JPEG has no image data";
            // The length counts its own two bytes but not the marker, hence the payload of length
            // - 2. Moving pos on before the switch means segments with no case here are simply
            // skipped.
            var length = (b[pos] << 8) | b[pos + 1];
            var seg = b.AsSpan(pos + 2, length - 2);
            pos += length;
            switch (marker)
            {
                case 0xC0 or 0xC1:
                    if (seg.Length < 6 || seg[0] != 8) return NotBaseline;
                    height = (seg[1] << 8) | seg[2];
                    width = (seg[3] << 8) | seg[4];
                    // One component is grey and three are colour; any other count goes back to the
                    // caller. The limits on H, V and Quant below keep later divisions and table
                    // lookups in range.
                    if (seg[5] is not (1 or 3) || seg.Length < 6 + 3 * seg[5]) return NotBaseline;
                    comps = new Component[seg[5]];
                    for (var i = 0; i < comps.Length; i++)
                    {
                        var c = seg.Slice(6 + i * 3, 3);
                        comps[i] = new Component { Id = c[0], H = c[1] >> 4, V = c[1] & 15, Quant = c[2] };
                        if (comps[i].H is < 1 or > 4 || comps[i].V is < 1 or > 4 || comps[i].Quant > 3) return "JPEG frame header is not valid";
                    }
                    break;
                case >= 0xC2 and <= 0xCF when marker is not (0xC4 or 0xC8 or 0xCC):
                    return NotBaseline;
                case 0xDB:
                    // One segment may hold several tables, and a later one replaces an earlier one
                    // in the same slot. A table takes 65 bytes with one-byte entries and 129 with
                    // two-byte entries.
                    for (var i = 0; i < seg.Length;)
                    {
                        var precise = seg[i] >> 4;
                        var id = seg[i] & 15;
                        if (id > 3 || i + 1 + 64 * (precise + 1) > seg.Length) return "JPEG quantisation table is not valid";
                        var table = new int[64];
                        for (var k = 0; k < 64; k++)
                            table[ZigZag[k]] = precise == 0 ? seg[i + 1 + k] : (seg[i + 1 + 2 * k] << 8) | seg[i + 2 + 2 * k];
                        quant[id] = table;
                        i += 1 + 64 * (precise + 1);
                    }
                    break;
                case 0xC4:
                    for (var i = 0; i < seg.Length;)
                    {
                        if (i + 17 > seg.Length) return "JPEG Huffman table is not valid";
                        var cls = seg[i] >> 4;
                        var id = seg[i] & 15;
                        if (cls > 1 || id > 3) return "JPEG Huffman table is not valid";
                        var table = new Huffman();
                        int code = 0, count = 0;
                        // Codes of one length are consecutive, and the next length starts at the
                        // following code doubled. With two codes of length 2 and one of length 3,
                        // the short ones are 00 and 01 and the long one is 100; its offset is 2 -
                        // 4 = -2, so code 4 finds value 2.
                        for (var len = 1; len <= 16; len++)
                        {
                            int n = seg[i + len];
                            table.ValueOffset[len] = count - code;
                            code += n;
                            count += n;
                            table.MaxCode[len] = n > 0 ? code - 1 : -1;
                            // Length len has room for 1 << len codes; a count beyond that cannot
                            // form a valid prefix code. Equality is allowed, but then any longer
                            // code fails this same test.
                            if (code > 1 << len) return "JPEG Huffman table is not valid";
                            code <<= 1;
                        }
                        if (i + 17 + count > seg.Length) return "JPEG Huffman table is not valid";
                        table.Values = seg.Slice(i + 17, count).ToArray();
                        (cls == 0 ? dcTables : acTables)[id] = table;
                        i += 17 + count;
                    }
                    break;
                case 0xDD:
                    if (seg.Length < 2) return "JPEG restart interval is not valid";
                    // Counted in groups of interleaved blocks, not bytes; zero means no restart
                    // markers are expected.
                    restart = (seg[0] << 8) | seg[1];
                    break;
                case 0xDA:
                    if (comps.Length == 0) return "JPEG scan comes before its frame header";
                    // One interleaved scan of every component, all coefficients: the baseline layout.
                    if (seg[0] != comps.Length || seg.Length < 4 + 2 * comps.Length) return NotBaseline;
                    for (var i = 0; i < comps.Length; i++)
                    {
                        var id = seg[1 + i * 2];
                        var tables = seg[2 + i * 2];
                        // Components are matched by id, since the scan header refers to them that
                        // way and not by position.
                        var c = Array.Find(comps, x => x.Id == id);
                        if (c is null) return "JPEG scan names a component the frame lacks";
                        c.Dc = tables >> 4;
                        c.Ac = tables & 15;
                        if (c.Dc > 3 || c.Ac > 3 || dcTables[c.Dc] is null || acTables[c.Ac] is null || quant[c.Quant] is null)
                            return "JPEG scan uses a table it does not define";
                    }
                    var s0 = 1 + 2 * comps.Length;
                    // Coefficients 0 to 63 at full precision are what Scan can read; a partial
                    // range or a refinement pass goes to the caller's other decoder.
                    if (seg[s0] != 0 || seg[s0 + 1] != 63 || seg[s0 + 2] != 0) return NotBaseline;
                    return Scan(b, pos, width, height, comps, quant, dcTables!, acTables!, restart, scaler, cancel);
            }
        }
    }

    /// <summary>
    /// Reads bits from the highest down. It is a mutable struct, so it must be passed by ref: a
    /// copy would advance without moving the caller's position.
    /// </summary>
    private ref struct Bits(byte[] data, int pos)
    {
        private readonly byte[] _data = data;
        private int _pos = pos;
        private uint _buffer;
        private int _count;

        public int Bit()
        {
            if (_count == 0)
            {
                var next = 0;
                if (_pos < _data.Length)
                {
                    var v = _data[_pos];
                    // A marker ends the data: past it, zeros.
                    if (v == 0xFF)
                    {
                        // FF 00 stands for a data byte of FF. At any other FF the position stays
                        // put, so further reads keep yielding zeros until Restart moves past the
                        // marker.
                        if (_pos + 1 < _data.Length && _data[_pos + 1] == 0x00)
                        {
                            next = 0xFF;
                            _pos += 2;
                        }
                    }
                    else
                    {
                        next = v;
                        _pos++;
                    }
                }
                _buffer = (uint)next;
                _count = 8;
            }
            _count--;
            return (int)(_buffer >> _count) & 1;
        }

        public int Receive(int n)
        {
            var v = 0;
            for (var i = 0; i < n; i++) v = (v << 1) | Bit();
            return v;
        }

        /// <summary>At a restart marker: drop the partial byte and step over the marker.</summary>
        public bool Restart()
        {
            // Leftover bits are padding before the marker and would shift every later code if
            // kept. Unread bytes ahead of the marker are skipped too; false means no restart
            // marker was found.
            _count = 0;
            while (_pos + 1 < _data.Length && !(_data[_pos] == 0xFF && _data[_pos + 1] is >= 0xD0 and <= 0xD7)) _pos++;
            if (_pos + 1 >= _data.Length) return false;
            _pos += 2;
            return true;
        }
    }

    /// <summary>
    /// Lengthens the code bit by bit until it fits a length's range. Returns the symbol, 0 to 255,
    /// or -1 when 16 bits match nothing.
    /// </summary>
    private static int Decode(ref Bits bits, Huffman h)
    {
        var code = 0;
        for (var len = 1; len <= 16; len++)
        {
            code = (code << 1) | bits.Bit();
            if (code <= h.MaxCode[len])
            {
                var index = code + h.ValueOffset[len];
                return index >= 0 && index < h.Values.Length ? h.Values[index] : -1;
            }
        }
        return -1;
    }

    /// <summary>
    /// Undoes JPEG's signed form, where a clear top bit means negative. With n = 3, 5 stays 5,
    /// while 2 becomes 2 - 8 + 1 = -5.
    /// </summary>
    private static int Extend(int v, int n) => n == 0 ? 0 : v < 1 << (n - 1) ? v - (1 << n) + 1 : v;

    private static string? Scan(byte[] b, int pos, int width, int height, Component[] comps, int[][] quant, Huffman[] dc, Huffman[] ac,
        int restart, BoxScaler scaler, CancellationToken cancel)
    {
        int hMax = comps.Max(c => c.H), vMax = comps.Max(c => c.V);
        // Rounds up to whole block groups: width 100 with hMax 2 gives 115 / 16 = 7 groups, or 112
        // pixels. The bands include that padding and Emit leaves it out.
        var mcuX = (width + 8 * hMax - 1) / (8 * hMax);
        var mcuY = (height + 8 * vMax - 1) / (8 * vMax);
        foreach (var c in comps)
        {
            c.BandWidth = mcuX * c.H * 8;
            c.Band = new byte[c.BandWidth * c.V * 8];
        }
        var bits = new Bits(b, pos);
        var block = new int[64];
        var samples = new float[64];
        var done = 0;
        for (var my = 0; my < mcuY; my++)
        {
            // Checked once per row of blocks; cancellation leaves Decode as an exception, not as a
            // returned reason.
            cancel.ThrowIfCancellationRequested();
            for (var mx = 0; mx < mcuX; mx++)
            {
                // Tested before a group is decoded, so no marker is sought ahead of the first
                // group or after the last. Predictors go back to zero because DC differences start
                // afresh after a marker.
                if (restart > 0 && done > 0 && done % restart == 0)
                {
                    if (!bits.Restart()) return "JPEG data ends early";
                    foreach (var c in comps) c.Predictor = 0;
                }
                done++;
                foreach (var c in comps)
                for (var by = 0; by < c.V; by++)
                for (var bx = 0; bx < c.H; bx++)
                {
                    // Zero coefficients are skipped rather than written, so values left from the
                    // previous block would otherwise show through.
                    Array.Clear(block);
                    var t = Decode(ref bits, dc[c.Dc]);
                    if (t is < 0 or > 11) return "JPEG data is corrupt";
                    // The stream stores the change from this component's previous block, so blocks
                    // must be decoded strictly in order.
                    c.Predictor += Extend(bits.Receive(t), t);
                    block[0] = c.Predictor;
                    for (var k = 1; k < 64;)
                    {
                        var rs = Decode(ref bits, ac[c.Ac]);
                        if (rs < 0) return "JPEG data is corrupt";
                        int run = rs >> 4, size = rs & 15;
                        if (size == 0)
                        {
                            // A size of zero with run 15 means sixteen zeros; with any other run
                            // the rest of the block is zero.
                            if (run != 15) break;
                            k += 16;
                            continue;
                        }
                        // The high four bits count zeros to skip: 0x23 at k = 1 moves to k = 3 and
                        // reads a 3-bit value. The check after it keeps a damaged run from
                        // indexing past the block.
                        k += run;
                        if (k > 63) return "JPEG data is corrupt";
                        block[ZigZag[k]] = Extend(bits.Receive(size), size);
                        k++;
                    }
                    Inverse(block, quant[c.Quant], samples);
                    var x0 = (mx * c.H + bx) * 8;
                    var y0 = by * 8;
                    for (var y = 0; y < 8; y++)
                    for (var x = 0; x < 8; x++)
                        c.Band[(y0 + y) * c.BandWidth + x0 + x] = (byte)Math.Clamp((int)MathF.Round(samples[y * 8 + x] + 128), 0, 255);
                }
            }
            Emit(comps, hMax, vMax, my, width, height, scaler);
        }
        return null;
    }

    /// <summary>
    /// Dequantises into output, then transforms rows into temp and columns back into output.
    /// Splitting the passes costs 1,024 multiplications instead of 4,096; temp is needed because
    /// each row's inputs are read eight times.
    /// </summary>
    private static void Inverse(int[] block, int[] q, float[] output)
    {
        Span<float> temp = stackalloc float[64];
        for (var i = 0; i < 64; i++) output[i] = block[i] * q[i];
        // Rows, then columns.
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
        {
            var sum = 0f;
            for (var u = 0; u < 8; u++) sum += Cosines[x * 8 + u] * output[y * 8 + u];
            temp[y * 8 + x] = sum;
        }
        for (var x = 0; x < 8; x++)
        for (var y = 0; y < 8; y++)
        {
            var sum = 0f;
            for (var v = 0; v < 8; v++) sum += Cosines[y * 8 + v] * temp[v * 8 + x];
            output[y * 8 + x] = sum;
        }
    }

    /// <summary>The picture rows of one row of blocks, chroma repeated up to full size, into the scaler.</summary>
    private static void Emit(Component[] comps, int hMax, int vMax, int my, int width, int height, BoxScaler scaler)
    {
        var rows = 8 * vMax;
        for (var r = 0; r < rows; r++)
        {
            var y = my * rows + r;
            // The last row of blocks can reach below the picture: at height 100 with 16 rows, the
            // seventh covers 96 to 111 and stops after four.
            if (y >= height) return;
            for (var x = 0; x < width; x++)
            {
                var luma = Sample(comps[0], x, r, hMax, vMax);
                if (comps.Length == 1)
                {
                    scaler.Add(x, y, luma, luma, luma, 255);
                    continue;
                }
                // Chroma is stored around 128, so subtracting it makes grey zero and leaves luma
                // unchanged in all three channels.
                var cb = Sample(comps[1], x, r, hMax, vMax) - 128f;
                var cr = Sample(comps[2], x, r, hMax, vMax) - 128f;
                scaler.Add(x, y, Byte(luma + 1.402f * cr), Byte(luma - 0.344136f * cb - 0.714136f * cr), Byte(luma + 1.772f * cb), 255);
            }
        }
    }

    /// <summary>
    /// Picks the nearest stored sample without smoothing: with half-size chroma, x = 7 and r = 5
    /// read column 3 of row 2. The row division must come before the multiplication by BandWidth,
    /// or the index would land partway along a row.
    /// </summary>
    private static byte Sample(Component c, int x, int r, int hMax, int vMax) => c.Band[r * c.V / vMax * c.BandWidth + x * c.H / hMax];

    /// <summary>
    /// Colour conversion can leave the byte range: luma 250 with cr 20 gives about 278, which must
    /// become 255 and not wrap to 22.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
