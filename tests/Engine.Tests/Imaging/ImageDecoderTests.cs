using StbImageWriteSharp;
using TransitDrive.Engine.Imaging;
using TransitDrive.Engine.Logging;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Engine.Tests.Imaging;

public sealed class ImageDecoderTests
{
    private const int Width = 16;
    private const int Height = 8;

    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    public ImageDecoderTests() => _log.AddSink(_sink);

    /// <summary>Left half red, right half blue, so orientation mistakes show.</summary>
    private static byte[] Encode(bool jpeg)
    {
        var pixels = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var i = (y * Width + x) * 4;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = x < Width / 2 ? ((byte)220, (byte)30, (byte)30, (byte)255) : ((byte)30, (byte)30, (byte)220, (byte)255);
        }
        using var output = new MemoryStream();
        var writer = new ImageWriter();
        if (jpeg) writer.WriteJpg(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, output, 95);
        else writer.WritePng(pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, output);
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
        AssertNear(new Color(220, 30, 30), texture.GetPixel(1, 1), tolerance);
        AssertNear(new Color(30, 30, 220), texture.GetPixel(Width - 2, Height - 2), tolerance);
        Assert.Empty(_sink.Lines);
    }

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
        Assert.NotEqual(texture.GetPixel(0, 0), texture.GetPixel(texture.Width - 1, 0));
        var line = Assert.Single(_sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith($"Could not decode image '{name}': ", line.Message);
        Assert.False(ImageDecoder.TryDecode(bytes, out var none, out var error));
        Assert.Null(none);
        Assert.NotNull(error);
    }

    private static void AssertNear(Color expected, Color actual, int tolerance)
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance && actual.A == 255,
            $"expected {expected} within {tolerance}, got {actual}");
    }
}
