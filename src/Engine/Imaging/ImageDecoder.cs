using System.Runtime.InteropServices;
using StbImageSharp;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Engine.Imaging;

/// <summary>
/// Turns PNG and JPEG bytes (from resources or a download) into textures. Bad bytes give a loud
/// checkerboard instead of an exception, so a broken ad image shows up without stopping the game.
/// Downloaded pictures go through <see cref="DecodeInBackground"/>, so none can hold up a frame.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Larger sides are refused before decoding: a tiny hostile file can claim any size.</summary>
    public const int MaxSide = 4096;

    /// <summary>4096 by 4096, 64 MiB once decoded: more than any picture the game shows needs.</summary>
    public const long MaxPixels = 16L * 1024 * 1024;

    /// <summary>How long one background decode may run before it is given up.</summary>
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromSeconds(10);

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
        LogFailure(log, name, error!);
        return CreatePlaceholder(name);
    }

    /// <summary>
    /// Starts decoding on the thread pool and returns at once. Poll <see cref="ImageDecoding.IsDone"/>
    /// on the main thread, then take the picture with <see cref="ImageDecoding.Finish"/>.
    /// </summary>
    /// <param name="fit">The box the picture is shown in: a larger one is scaled down to it as it is decoded.</param>
    public static ImageDecoding DecodeInBackground(byte[]? bytes, string name = "", TimeSpan? budget = null, PictureFit? fit = null) =>
        ImageDecoding.Start(bytes, name, budget ?? DefaultBudget, fit);

    public static bool TryDecode(byte[]? bytes, out Texture2D? texture, out string? error) =>
        TryDecode(bytes, CancellationToken.None, out texture, out error);

    /// <summary>
    /// The size a picture's header declares, read without decoding or inflating anything;
    /// false when there is no PNG header or JPEG frame header to read.
    /// </summary>
    public static bool TryReadSize(byte[]? bytes, out int width, out int height)
    {
        width = height = 0;
        return bytes is { Length: > 0 } && PictureStructure.ReadSize(bytes, out width, out height);
    }

    /// <summary>Never throws for any bytes; a cancelled decode fails with the cancellation as its error.</summary>
    public static bool TryDecode(byte[]? bytes, CancellationToken cancel, out Texture2D? texture, out string? error) =>
        TryDecode(bytes, null, cancel, out texture, out error);

    /// <summary>As <see cref="TryDecode(byte[], CancellationToken, out Texture2D, out string)"/>, scaled down into <paramref name="fit"/>.</summary>
    public static bool TryDecode(byte[]? bytes, PictureFit? fit, CancellationToken cancel, out Texture2D? texture, out string? error)
    {
        texture = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "no data";
            return false;
        }
        try
        {
            error = PictureStructure.Check(bytes, out var width, out var height);
            if (error != null) return false;
            if (fit is { } box && box.Size(width, height) is var (w, h) && (w, h) != (width, height))
                return TryDecodeScaled(bytes, width, height, w, h, cancel, out texture, out error);
            return TryDecodeChecked(bytes, width, height, cancel, out texture, out error);
        }
        catch (OperationCanceledException)
        {
            error = "decoding was given up";
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = Describe(e);
            return false;
        }
    }

    /// <summary>
    /// The decoder itself, behind a stream that bounds how often it may read past the end and
    /// stops it when <paramref name="cancel"/> fires: a last guard should a picture that passed
    /// the structure check still lead the decoder astray.
    /// </summary>
    internal static bool TryDecodeChecked(byte[] bytes, int width, int height, CancellationToken cancel, out Texture2D? texture, out string? error)
    {
        texture = null;
        try
        {
            using var stream = new BoundedReadStream(bytes, cancel);
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            if (image?.Data == null || image.Width != width || image.Height != height || image.Data.Length != (long)width * height * 4)
            {
                error = "decoder returned no pixels";
                return false;
            }
            texture = new Texture2D(image.Width, image.Height, image.Data);
            error = null;
            return true;
        }
        catch (OperationCanceledException)
        {
            error = "decoding was given up";
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb reports corrupt data with terse exceptions of several types.
            error = Describe(e);
            return false;
        }
    }

    /// <summary>
    /// A PNG is read a row at a time into the smaller picture, a baseline JPEG a row of blocks at
    /// a time; any other JPEG (progressive) is decoded whole by stb and then averaged down.
    /// </summary>
    private static bool TryDecodeScaled(byte[] bytes, int width, int height, int w,
        int h, CancellationToken cancel, out Texture2D? texture, out string? error)
    {
        texture = null;
        BoxScaler scaler;
        if (PictureStructure.IsPng(bytes))
        {
            scaler = new BoxScaler(width, height, w, h, rowsInOrder: !PngScaledDecoder.IsInterlaced(bytes));
            error = PngScaledDecoder.Decode(bytes, scaler, cancel);
            if (error != null) return false;
        }
        else
        {
            scaler = new BoxScaler(width, height, w, h, rowsInOrder: true);
            error = JpegScaledDecoder.Decode(bytes, scaler, cancel);
            if (error == JpegScaledDecoder.NotBaseline)
            {
                scaler = new BoxScaler(width, height, w, h, rowsInOrder: true);
                error = JpegInto(bytes, width, height, scaler, cancel);
            }
            if (error != null) return false;
        }
        texture = new Texture2D(w, h, scaler.ToRgba());
        return true;
    }

    /// <summary>
    /// stb reads a JPEG only whole; its picture is taken from stb's own memory and given back at
    /// once, so the full-size copy is never a managed array left for the collector.
    /// </summary>
    private static unsafe string? JpegInto(byte[] bytes, int width, int height, BoxScaler scaler, CancellationToken cancel)
    {
        using var stream = new BoundedReadStream(bytes, cancel);
        int w, h, components;
        var pixels = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream),
            &w, &h, &components, (int)ColorComponents.RedGreenBlue);
        if (pixels == null) return "decoder returned no pixels";
        try
        {
            if (w != width || h != height) return "decoder returned no pixels";
            for (var y = 0; y < height; y++)
            {
                cancel.ThrowIfCancellationRequested();
                var row = pixels + (long)y * width * 3;
                for (var x = 0; x < width; x++) scaler.Add(x, y, row[x * 3], row[x * 3 + 1], row[x * 3 + 2], 255);
            }
            return null;
        }
        finally
        {
            // stb allocates with AllocHGlobal (its CRuntime.malloc).
            Marshal.FreeHGlobal((IntPtr)pixels);
        }
    }

    internal static void LogFailure(Log log, string name, string error) => log.Error($"Could not decode image '{name}': {error}");

    private static string Describe(Exception e) => string.IsNullOrWhiteSpace(e.Message) ? e.GetType().Name : e.Message.Trim();

    /// <summary>A magenta and black checkerboard: impossible to mistake for intended art.</summary>
    public static Texture2D CreatePlaceholder(string name = "")
    {
        var texture = new Texture2D(PlaceholderSize, PlaceholderSize, null, name) { IsPlaceholder = true };
        for (var y = 0; y < PlaceholderSize; y++)
        for (var x = 0; x < PlaceholderSize; x++)
            texture.SetPixel(x, y, ((x / PlaceholderCell + y / PlaceholderCell) & 1) == 0 ? Color.Magenta : Color.Black);
        return texture;
    }
}
