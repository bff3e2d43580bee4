namespace TransitDrive.Engine.Imaging;

/// <summary>
/// The most pixels a picture is kept at: the box it is shown in. A larger picture is scaled down
/// on decode, never up; with <see cref="KeepAspect"/> it keeps its shape inside the box,
/// otherwise each side is cut to the box's own (the view stretches it anyway).
/// </summary>
public readonly record struct PictureFit(int MaxWidth, int MaxHeight, bool KeepAspect)
{
    public (int Width, int Height) Size(int width, int height)
    {
        if (width <= 0 || height <= 0) return (width, height);
        var maxW = Math.Max(1, MaxWidth);
        var maxH = Math.Max(1, MaxHeight);
        if (!KeepAspect) return (Math.Min(width, maxW), Math.Min(height, maxH));
        var scale = Math.Min(1.0, Math.Min((double)maxW / width, (double)maxH / height));
        if (scale >= 1.0) return (width, height);
        return (Math.Clamp((int)Math.Round(width * scale), 1, maxW), Math.Clamp((int)Math.Round(height * scale), 1, maxH));
    }

    /// <summary>What the picture costs once decoded into this box, four bytes a pixel.</summary>
    public long Bytes(int width, int height)
    {
        var (w, h) = Size(width, height);
        return (long)w * h * 4;
    }
}
