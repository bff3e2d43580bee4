namespace TransitDrive.PublisherServer;

/// <summary>Content types of the served files.</summary>
public static class MediaTypes
{
    public const string Json = "application/json";
    public const string Png = "image/png";
    public const string Jpeg = "image/jpeg";
    public const string Text = "text/plain; charset=utf-8";

    public static bool IsPictureName(string name) =>
        name.EndsWith(".png", StringComparison.Ordinal)
        || name.EndsWith(".jpg", StringComparison.Ordinal)
        || name.EndsWith(".jpeg", StringComparison.Ordinal);

    /// <summary>
    /// The type of a file's bytes. Pictures are told by their signature, not their name: the
    /// clients ask for fixed extensions (icons ".png", the rest ".jpg") whatever the format.
    /// </summary>
    public static string For(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']))
        {
            return Png;
        }

        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
        {
            return Jpeg;
        }

        if (name.EndsWith(".json", StringComparison.Ordinal))
        {
            return Json;
        }

        if (name.EndsWith(".png", StringComparison.Ordinal))
        {
            return Png;
        }

        return IsPictureName(name) ? Jpeg : "application/octet-stream";
    }
}
