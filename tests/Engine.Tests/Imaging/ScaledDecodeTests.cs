/*
 * Compares the decoder's scaled decode with a reference worked out here from its full-size decode
 * of the same bytes. Picture turns a kind name into encoded bytes, either through Written, which
 * encodes a colour function, or through HostilePictures. Averaged then shrinks the full decode by
 * whole blocks, and the theory compares the two pixel by pixel within a small tolerance. The other
 * tests cover the size kept for a given box, on the background decoding path, and the declared
 * size read from the header alone.
 */
using StbImageWriteSharp;
using TransitDrive.Engine.Imaging;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Rendering;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Imaging;

/// <summary>A picture decoded into a smaller box comes out as the full picture averaged down, whatever its kind.</summary>
public sealed class ScaledDecodeTests
{
    /// <summary>
    /// Encodes a picture whose pixels come from the colour function, called once per pixel in row
    /// order. The quality only reaches the jpeg writer; for a png it is ignored.
    /// </summary>
    private static byte[] Written(int w, int h, bool jpeg, Func<int, int, (byte, byte, byte, byte)> colour, int quality = 95)
    {
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Four bytes a pixel, rows from the top: at width 64, pixel (3, 2) starts at (2 * 64 +
            // 3) * 4 = 524.
            var i = (y * w + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = colour(x, y);
        }
        using var output = new MemoryStream();
        var writer = new ImageWriter();
        if (jpeg) writer.WriteJpg(pixels, w, h, ColorComponents.RedGreenBlueAlpha, output, quality);
        else writer.WritePng(pixels, w, h, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>
    /// The byte casts wrap, so neighbours differ sharply: x = 7, y = 0 gives 259 for red, stored as
    /// 3. A scaler that skipped pixels instead of averaging them would miss the mean by far.
    /// </summary>
    private static (byte, byte, byte, byte) Busy(int x, int y) => ((byte)(x * 37 + y * 11), (byte)(x * 5 + y * 71), (byte)((x ^ y) * 9), 255);

    // Smooth, so the full decode's blended colour planes and a repeated one average alike.
    private static (byte, byte, byte, byte) Gradient(int x, int y) => ((byte)(x * 4), (byte)(y * 5), 128, 255);

    // Red where clear, blue where solid: an average that let the clear pixels' colour in would turn purple.
    private static (byte, byte, byte, byte) HalfClear(int x, int y) => (x + y) % 2 == 0 ? ((byte)255, (byte)0, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)255, (byte)255);

    public static TheoryData<string> Kinds => new()
    {
        "png rgba, filtered rows",
        "png with clear pixels",
        "png interlaced rgb",
        "png interlaced 1-bit grey",
        "png 16-bit rgb",
        "png grey and alpha",
        "jpeg, colour planes at full size",
        "jpeg, colour planes at half size",
    };

    /// <summary>
    /// The two jpeg kinds differ in quality, 95 against 90, and that decides whether the writer
    /// keeps or halves the colour planes. The raw lengths count one filter byte a row plus the
    /// pixels, so 16-bit rgb at 64 by 48 is 48 * (1 + 384) = 18480 bytes. A kind added to Kinds
    /// without an arm here falls through to the last jpeg.
    /// </summary>
    private static byte[] Picture(string kind, int w, int h) => kind switch
    {
        "png rgba, filtered rows" => Written(w, h, false, Busy),
        "png with clear pixels" => Written(w, h, false, HalfClear),
        "png interlaced rgb" => HostilePictures.InterlacedPng(w, h),
        "png interlaced 1-bit grey" => HostilePictures.InterlacedPng(w, h, oneBitGrey: true),
        "png 16-bit rgb" => HostilePictures.Png(w, h, colourType: 2, bitDepth: 16, rawLength: (long)h * (1 + w * 6)),
        "png grey and alpha" => HostilePictures.Png(w, h, colourType: 4, bitDepth: 8, rawLength: (long)h * (1 + w * 2)),
        "jpeg, colour planes at full size" => Written(w, h, true, Busy, quality: 95),
        _ => Written(w, h, true, Gradient, quality: 90),
    };

    /// <summary>The mean of each <paramref name="block"/>-square of the full picture, colours weighted by alpha.</summary>
    private static Texture2D Averaged(Texture2D full, int block)
    {
        // Whole blocks only: a remainder would be cut off by the division. 64 by 48 in blocks of 4
        // gives exactly 16 by 12.
        var result = new Texture2D(full.Width / block, full.Height / block);
        for (var ty = 0; ty < result.Height; ty++)
        for (var tx = 0; tx < result.Width; tx++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (var y = ty * block; y < (ty + 1) * block; y++)
            for (var x = tx * block; x < (tx + 1) * block; x++)
            {
                var c = full.GetPixel(x, y);
                r += c.R * c.A;
                g += c.G * c.A;
                b += c.B * c.A;
                a += c.A;
            }
            var n = block * block;
            // Colours divide by the summed alpha, alpha by the pixel count. A HalfClear block of
            // 16 has 8 solid pixels: alpha sums to 2040, blue comes to 255 and alpha to 127.5,
            // rounded to 128. A wholly clear block would divide zero by zero, hence the separate
            // case.
            result.SetPixel(tx, ty, a == 0
                ? new Color(0, 0, 0, 0)
                : new Color((byte)Math.Round(r / a), (byte)Math.Round(g / a), (byte)Math.Round(b / a), (byte)Math.Round(a / n)));
        }
        return result;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_picture_larger_than_its_box_is_the_full_picture_averaged_down(string kind)
    {
        var bytes = Picture(kind, 64, 48);
        Assert.True(ImageDecoder.TryDecode(bytes, out var full, out var error), error);
        var expected = Averaged(full!, 4);

        // Keeping the aspect, 64 by 48 fits a 16 by 16 box at a quarter, which is the block of 4
        // used for the reference.
        Assert.True(ImageDecoder.TryDecode(bytes, new PictureFit(16, 16, KeepAspect: true), CancellationToken.None, out var scaled, out error), error);

        Assert.Equal((16, 12), (scaled!.Width, scaled.Height));
        for (var y = 0; y < 12; y++)
        for (var x = 0; x < 16; x++)
        {
            var (e, a) = (expected.GetPixel(x, y), scaled.GetPixel(x, y));
            // Two steps a channel are allowed, since the two paths may round at different points.
            var near = Math.Abs(e.R - a.R) <= 2 && Math.Abs(e.G - a.G) <= 2 && Math.Abs(e.B - a.B) <= 2 && Math.Abs(e.A - a.A) <= 2;
            Assert.True(near, $"{kind}: pixel ({x}, {y}) is {a}, the block's mean {e}");
        }
    }

    /// <summary>
    /// With the aspect kept the tighter side rules: 4096 by 1024 in a 150 box gives 150 by 37.5,
    /// rounded up to 38. Without it each side is limited alone, so 640 by 100 in 728 by 90 keeps
    /// its width and loses only height.
    /// </summary>
    public static TheoryData<int, int, PictureFit, int, int> Fits => new()
    {
        // declared size, the box -> the size kept
        { 4096, 4096, new PictureFit(1160, 540, true), 540, 540 },
        { 4096, 1024, new PictureFit(150, 150, true), 150, 38 },
        { 4096, 4096, new PictureFit(728, 90, false), 728, 90 },
        { 640, 100, new PictureFit(728, 90, false), 640, 90 },
        // Never enlarged.
        { 128, 128, new PictureFit(150, 150, true), 128, 128 },
        { 960, 540, new PictureFit(1160, 540, true), 960, 540 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void A_picture_is_kept_no_larger_than_its_box(int width, int height, PictureFit fit, int keptWidth, int keptHeight)
    {
        var bytes = HostilePictures.Png(width, height, colourType: 0, bitDepth: 8, rawLength: (long)height * (1 + width));
        var log = new Log();
        var decoding = ImageDecoder.DecodeInBackground(bytes, "big", fit: fit);
        Assert.True(decoding.Wait(TimeSpan.FromSeconds(30)));
        var texture = decoding.Finish(log);

        Assert.False(texture.IsPlaceholder, decoding.Error);
        Assert.Equal((keptWidth, keptHeight), (texture.Width, texture.Height));
        // The size the fit predicts from the declared dimensions has to match the pixels really
        // held.
        Assert.Equal(fit.Bytes(width, height), texture.Pixels.Length);
        // The header still gives the declared size, not the reduced one kept in the texture.
        Assert.True(ImageDecoder.TryReadSize(bytes, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void The_declared_size_is_read_from_a_jpeg_frame_header_and_nothing_is_read_from_other_bytes()
    {
        Assert.True(ImageDecoder.TryReadSize(Written(40, 24, true, Busy), out var w, out var h));
        Assert.Equal((40, 24), (w, h));
        Assert.False(ImageDecoder.TryReadSize("GIF89a not a picture"u8.ToArray(), out _, out _));
        Assert.False(ImageDecoder.TryReadSize(HostilePictures.HangingJpeg(), out _, out _));
    }
}
