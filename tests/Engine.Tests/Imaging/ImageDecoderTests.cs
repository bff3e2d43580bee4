/*
 * Exercises image decoding from raw bytes to texture, both directly and through the background
 * path that is waited on and then finished. Valid pictures are encoded on the fly or built by
 * HostilePictures, and must come back with the right size, name and pixels and nothing logged.
 * Damaged, oversized or malformed ones must end as a placeholder texture with one error line.
 * Several cases sit just inside or just outside a limit, so they need to change together with the
 * limits they probe.
 */
using StbImageWriteSharp;
using TransitDrive.Engine.Imaging;
using TransitDrive.Engine.Logging;
using TransitDrive.Tests.Support;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Engine.Tests.Imaging;

public sealed class ImageDecoderTests
{
    private const int Width = 16;
    private const int Height = 8;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the sink holds only the
    /// lines of the case that is running and Assert.Single can count them.
    /// </summary>
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public ImageDecoderTests() => _log.AddSink(_sink);

    /// <summary>Left half red, right half blue, so orientation mistakes show.</summary>
    private static byte[] Encode(bool jpeg, int width = Width, int height = Height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Four bytes per pixel, row by row: in a 16-wide picture x = 9, y = 1 starts at (16 +
            // 9) * 4 = 100. The halves split at width / 2 in whole numbers, so a picture one pixel
            // wide is all blue.
            var i = (y * width + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = x < width / 2 ? ((byte)220, (byte)30, (byte)30, (byte)255) : ((byte)30, (byte)30, (byte)220, (byte)255);
        }
        using var output = new MemoryStream();
        var writer = new ImageWriter();
        if (jpeg) writer.WriteJpg(pixels, width, height, ColorComponents.RedGreenBlueAlpha, output, 95);
        else writer.WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 12)]
    public void DecodesPngAndJpeg(bool jpeg, int tolerance)
    {
        var texture = ImageDecoder.Decode(Encode(jpeg), _log, "flag");

        Assert.False(texture.IsPlaceholder);
        Assert.Equal("flag", texture.Name);
        Assert.Equal((Width, Height), (texture.Width, texture.Height));
        // The two samples lie well inside their halves, at (1, 1) and (14, 6), away from the
        // colour edge at x = 8 where JPEG loss could blur them.
        AssertNear(new Color(220, 30, 30), texture.GetPixel(1, 1), tolerance);
        AssertNear(new Color(30, 30, 220), texture.GetPixel(Width - 2, Height - 2), tolerance);
        Assert.Empty(_sink.Lines);
    }

    /// <summary>
    /// The 20-byte cut keeps the 8-byte signature, the chunk length and type and the width, and
    /// ends before the height.
    /// </summary>
    public static TheoryData<string, byte[]?> BadBytes()
    {
        var png = Encode(jpeg: false);
        var jpeg = Encode(jpeg: true);
        return new()
        {
            { "null", null },
            { "empty", [] },
            { "garbage", "definitely not a picture"u8.ToArray() },
            { "png cut short", png[..(png.Length / 2)] },
            { "png header only", png[..20] },
            { "jpeg cut short", jpeg[..(jpeg.Length * 2 / 3)] },
        };
    }

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void BadBytesGiveAPlaceholderAndAnErrorLine(string name, byte[]? bytes)
    {
        var texture = ImageDecoder.Decode(bytes, _log, name);

        Assert.True(texture.IsPlaceholder);
        Assert.Equal(name, texture.Name);
        // Two corners of the top row must differ, so a placeholder filled with one flat colour
        // would fail.
        Assert.NotEqual(texture.GetPixel(0, 0), texture.GetPixel(texture.Width - 1, 0));
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Could not decode image '{name}': ", line.Message);
        // TryDecode reports the same failure through its return value and error text, and hands
        // out no texture.
        Assert.False(ImageDecoder.TryDecode(bytes, out var none, out var error));
        Assert.Null(none);
        Assert.NotNull(error);
    }

    /// <summary>
    /// Each entry breaks one rule. Offset 8 + 25 skips the PNG signature and the whole header chunk
    /// (4 length, 4 type, 13 data, 4 checksum), so it overwrites the length of the next chunk. The
    /// 4097-high PNG carries a filter byte and a grey byte per row, 4097 * 2 in all, so its data
    /// fits and only the height is out of bounds.
    /// </summary>
    public static TheoryData<string, byte[]> HostileBytes() => new()
    {
        { "hanging JPEG", HostilePictures.HangingJpeg() },
        { "PNG declaring 8192x8192", HostilePictures.HugePng() },
        { "PNG inflating past its size", HostilePictures.InflatingPng() },
        { "PNG chunk length past the end", WithWord(Encode(jpeg: false), 8 + 25, 0x7FFF0000) },
        { "JPEG 4097 wide", Encode(jpeg: true, width: 4097, height: 1) },
        { "PNG 4097 high", HostilePictures.Png(1, 4097, colourType: 0, bitDepth: 8, rawLength: 4097 * 2) },
        { "JPEG with one scan too many", HostilePictures.JpegWithScans(PictureStructure.MaxJpegScans + 1) },
        { "interlaced PNG a byte short", HostilePictures.InterlacedPng(9, 17, rawChange: -1) },
        { "interlaced PNG a byte long", HostilePictures.InterlacedPng(9, 17, rawChange: 1) },
        { "interlaced one-bit PNG a byte short", HostilePictures.InterlacedPng(17, 3, oneBitGrey: true, rawChange: -1) },
    };

    [Theory]
    [MemberData(nameof(HostileBytes))]
    public void Hostile_pictures_decoded_in_the_background_end_as_the_placeholder_with_one_line(string name, byte[] bytes)
    {
        var decoding = ImageDecoder.DecodeInBackground(bytes, name);
        // The limited wait turns a decoder that never ends into a failed test rather than a stuck
        // run.
        Assert.True(decoding.Wait(TimeSpan.FromSeconds(60)), "the decode did not end");

        var texture = decoding.Finish(_log);
        // A second Finish must return the same texture and log nothing more; the single line
        // asserted below covers both calls.
        Assert.Same(texture, decoding.Finish(_log));
        Assert.True(texture.IsPlaceholder);
        Assert.Equal(name, texture.Name);
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Could not decode image '{name}': ", line.Message);
    }

    /// <summary>
    /// The accepted side of the 4097 cases above: 4096 along either axis still decodes, as does a
    /// 2048 by 2048 square.
    /// </summary>
    [Theory]
    [InlineData(false, 4096, 1)]
    [InlineData(true, 1, 4096)]
    [InlineData(true, 2048, 2048)]
    public void Pictures_up_to_the_bounds_decode(bool jpeg, int width, int height)
    {
        var decoding = ImageDecoder.DecodeInBackground(Encode(jpeg, width, height), "edge");
        Assert.True(decoding.Wait(TimeSpan.FromSeconds(60)), "the decode did not end");

        var texture = decoding.Finish(_log);
        Assert.False(texture.IsPlaceholder, decoding.Error);
        Assert.Equal((width, height, "edge"), (texture.Width, texture.Height, texture.Name));
        Assert.Empty(_sink.Lines);
    }

    /// <summary>
    /// Sizes around the 8 by 8 tile of PNG interlacing: 1 by 1 fills only the first pass, 8 by 8 is
    /// exactly one tile, and 9 by 17 spills one pixel past a tile edge each way. With one bit per
    /// pixel, a full row of 17 needs three bytes, the last mostly padding.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 5, false)]
    [InlineData(8, 8, false)]
    [InlineData(9, 17, false)]
    [InlineData(33, 7, false)]
    [InlineData(4, 1, false)] // the passes that start past a narrow picture's last column are empty
    [InlineData(9, 17, true)]
    [InlineData(17, 3, true)]
    public void Interlaced_pngs_pass_the_structure_check_and_decode_pixel_for_pixel(int width, int height, bool oneBitGrey)
    {
        var bytes = HostilePictures.InterlacedPng(width, height, oneBitGrey);

        // Check returns null when it accepts the picture, and the size it reads must agree with
        // the one encoded.
        Assert.Null(PictureStructure.Check(bytes, out var w, out var h));
        Assert.Equal((width, height), (w, h));
        var texture = ImageDecoder.Decode(bytes, _log, "interlaced");
        Assert.False(texture.IsPlaceholder, string.Join(" | ", _sink.Messages));
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var (r, g, b) = oneBitGrey
                ? HostilePictures.InterlacedWhite(x, y) ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0)
                : HostilePictures.InterlacedColour(x, y);
            Assert.Equal(new Color(r, g, b), texture.GetPixel(x, y));
        }
    }

    [Fact]
    public void A_jpeg_of_as_many_scans_as_allowed_decodes()
    {
        var texture = ImageDecoder.Decode(HostilePictures.JpegWithScans(PictureStructure.MaxJpegScans), _log, "scans");

        Assert.False(texture.IsPlaceholder, string.Join(" | ", _sink.Messages));
        Assert.Empty(_sink.Lines);
    }

    [Fact]
    public void A_decode_past_its_budget_ends_as_the_placeholder()
    {
        // The JPEG itself is valid and the budget is zero, so only the time limit can fail it,
        // however fast the machine is.
        var decoding = ImageDecoder.DecodeInBackground(Encode(jpeg: true), "slow", budget: TimeSpan.Zero);
        Assert.True(decoding.Wait(TimeSpan.FromSeconds(60)), "the decode did not end");

        Assert.True(decoding.Finish(_log).IsPlaceholder);
        Assert.Equal("Could not decode image 'slow': decoding took longer than 0 s", Assert.Single(_sink.Messages));
    }

    [Fact]
    public async Task The_decoder_behind_the_structure_check_still_stops_on_a_segment_past_the_end()
    {
        var jpeg = HostilePictures.HangingJpeg();
        string? error = null;
        // Calls the step behind the structure check directly, with a token that is never
        // cancelled, so the decoder has to stop by itself.
        var run = Task.Run(() => ImageDecoder.TryDecodeChecked(jpeg, 640, 100, CancellationToken.None, out _, out error));

        // A decoder that loops fails here, after the wait, instead of hanging the run.
        Assert.False(await run.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// Overwrites four bytes in place and returns the same array, so the caller must own it. PNG
    /// stores its lengths big-endian, hence the byte order.
    /// </summary>
    private static byte[] WithWord(byte[] bytes, int offset, uint value)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(offset), value);
        return bytes;
    }

    private static void AssertNear(Color expected, Color actual, int tolerance)
    {
        // The tolerance covers red, green and blue only; alpha must be exactly 255.
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance && actual.A == 255,
            $"expected {expected} within {tolerance}, got {actual}");
    }
}
