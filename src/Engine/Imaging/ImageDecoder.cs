using StbImageSharp;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.Imaging;

/// <summary>
/// Turns PNG and JPEG bytes (from resources or a download) into textures. Bad bytes give a loud
/// checkerboard instead of an exception, so a broken ad image shows up without stopping the game.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Larger sides are refused before decoding: a tiny hostile file can claim any size.</summary>
    public const int MaxSide = 8192;

    private const int PlaceholderSize = 64;
    private const int PlaceholderCell = 8;

    public static Texture2D Decode(byte[]? bytes, Log log, string name = "")
    {
        ArgumentNullException.ThrowIfNull(log);
        if (TryDecode(bytes, out var texture, out var error))
        {
            texture!.Name = name;
            return texture;
        }
        log.Error($"Could not decode image '{name}': {error}");
        return CreatePlaceholder(name);
    }

    public static bool TryDecode(byte[]? bytes, out Texture2D? texture, out string? error)
    {
        texture = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "no data";
            return false;
        }

        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false));
            if (info == null)
            {
                error = "not a PNG or JPEG image";
                return false;
            }
            if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide)
            {
                error = $"unsupported size {info.Value.Width}x{info.Value.Height}";
                return false;
            }
            // stb fills a cut-off JPEG with grey and reports success; a half-downloaded picture
            // should look broken, not merely odd.
            if (IsJpeg(bytes) && !JpegHasEnd(bytes))
            {
                error = "JPEG data ends early";
                return false;
            }

            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image == null || image.Data == null || image.Data.Length != image.Width * image.Height * 4)
            {
                error = "decoder returned no pixels";
                return false;
            }
            texture = new Texture2D(image.Width, image.Height, image.Data);
            error = null;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb reports corrupt data with terse exceptions of several types.
            error = string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message.Trim();
            return false;
        }
    }

    /// <summary>A magenta and black checkerboard: impossible to mistake for intended art.</summary>
    public static Texture2D CreatePlaceholder(string name = "")
    {
        var texture = new Texture2D(PlaceholderSize, PlaceholderSize, null, name) { IsPlaceholder = true };
        for (var y = 0; y < PlaceholderSize; y++)
        for (var x = 0; x < PlaceholderSize; x++)
            texture.SetPixel(x, y, ((x / PlaceholderCell + y / PlaceholderCell) & 1) == 0 ? Color.Magenta : Color.Black);
        return texture;
    }

    private static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 2 && b[0] == 0xFF && b[1] == 0xD8;

    /// <summary>
    /// Walks the marker segments and entropy-coded scans looking for the end-of-image marker.
    /// Anything it does not understand is left to the decoder to judge.
    /// </summary>
    private static bool JpegHasEnd(ReadOnlySpan<byte> b)
    {
        var i = 2;
        while (i + 1 < b.Length)
        {
            if (b[i] != 0xFF) return true;
            var marker = b[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            if (marker == 0xD9) return true;
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7)
            {
                i += 2;
                continue;
            }
            if (i + 3 >= b.Length) return false;
            i += 2 + ((b[i + 2] << 8) | b[i + 3]);
            if (marker != 0xDA) continue;

            // Scan data: FF is only real when followed by something other than a stuffed zero or a
            // restart marker.
            while (i + 1 < b.Length && !(b[i] == 0xFF && b[i + 1] != 0x00 && b[i + 1] is not (>= 0xD0 and <= 0xD7)))
                i++;
        }
        return false;
    }
}
