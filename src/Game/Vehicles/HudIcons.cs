using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The driving display's pictograms, drawn in code as white shapes on transparent pixels so a
/// button's colour shows through. Made once; textures are plain pixel data and safe to share.
/// </summary>
public static class HudIcons
{
    /// <summary>
    /// Shapes are measured in fractions of the side, so this sets only resolution and cost: 128 ×
    /// 128 × 16 = 262,144 tests per icon.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// Mirrors the right arrow by flipping x, so both arrows keep the same outline.
    /// </summary>
    private static readonly Lazy<Sprite> LeftArrow = new(() => Make("icon-left", (x, y) => Arrow(1f - x, y)));
    private static readonly Lazy<Sprite> RightArrow = new(() => Make("icon-right", Arrow));
    private static readonly Lazy<Sprite> PedalIcon = new(() => Make("icon-pedal", Pedal));
    private static readonly Lazy<Sprite> HornIcon = new(() => Make("icon-horn", Horn));
    private static readonly Lazy<Sprite> PauseIcon = new(() => Make("icon-pause", Pause));
    private static readonly Lazy<Sprite> CameraIcon = new(() => Make("icon-camera", Camera));
    private static readonly Lazy<Sprite> RingIcon = new(() => Make("icon-ring", Ring));

    public static Sprite Left => LeftArrow.Value;
    public static Sprite Right => RightArrow.Value;
    public static Sprite PedalPad => PedalIcon.Value;
    public static Sprite HornBell => HornIcon.Value;
    public static Sprite PauseBars => PauseIcon.Value;
    public static Sprite CameraBody => CameraIcon.Value;

    /// <summary>A thick ring, for progress shown as a radial fill.</summary>
    public static Sprite RingShape => RingIcon.Value;

    private static bool Ring(float x, float y)
    {
        var d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));
        // The outer radius stays below 0.5, so the ring is not cut off at the texture's edge.
        return d >= 0.34f && d <= 0.48f;
    }

    private static bool Arrow(float x, float y)
    {
        // A right-pointing head with a shaft behind it.
        var head = x >= 0.45f && x <= 0.88f && MathF.Abs(y - 0.5f) <= (0.88f - x) * 0.85f;
        // Runs past the head's start at 0.45 so that the two parts join without a gap.
        var shaft = x >= 0.14f && x < 0.5f && MathF.Abs(y - 0.5f) <= 0.12f;
        return head || shaft;
    }

    private static bool Pedal(float x, float y)
    {
        if (!RoundRect(x, y, 0.2f, 0.06f, 0.8f, 0.94f, 0.12f)) return false;
        // Rubber ribs across the pad.
        if (x < 0.3f || x > 0.7f || y < 0.16f || y > 0.84f) return true;
        // Five bands, each 0.136 high; the first 45% of each is left clear. At y = 0.25 band is
        // about 0.66, so the point is filled.
        var band = (y - 0.16f) / 0.68f * 5f;
        return band - MathF.Floor(band) > 0.45f;
    }

    /// <summary>
    /// A bulb horn side on: the rubber bulb on the left, a thin tube, and a bell flaring out to the
    /// right. No sound waves: with them it read as the volume control.
    /// </summary>
    private static bool Horn(float x, float y)
    {
        var dy = MathF.Abs(y - 0.5f);
        var bulb = (x - 0.22f) * (x - 0.22f) / (0.13f * 0.13f) + dy * dy / (0.17f * 0.17f) <= 1f;
        var collar = x >= 0.32f && x <= 0.38f && dy <= 0.075f;
        var tube = x > 0.38f && x <= 0.56f && dy <= 0.045f;
        var t = (x - 0.56f) / 0.32f;
        var bell = t > 0f && t <= 1f && dy <= 0.045f + 0.28f * t * t;
        var rim = x > 0.86f && x <= 0.9f && dy <= 0.34f;
        return bulb || collar || tube || bell || rim;
    }

    private static bool Pause(float x, float y) =>
        y >= 0.2f && y <= 0.8f && (x >= 0.27f && x <= 0.43f || x >= 0.57f && x <= 0.73f);

    private static bool Camera(float x, float y)
    {
        var body = RoundRect(x, y, 0.12f, 0.3f, 0.88f, 0.8f, 0.08f);
        var bump = x >= 0.34f && x <= 0.6f && y >= 0.2f && y <= 0.32f;
        var d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.55f) * (y - 0.55f));
        var lensRing = d < 0.17f && d > 0.11f;
        // Clears both the lens centre and a thin band around the ring, so the ring stands apart
        // from the body.
        var lensGap = d <= 0.21f && !lensRing;
        return (body && !lensGap) || bump;
    }

    private static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // Nearest point of the rectangle shrunk by r; only near corners do both axes differ. Needs
        // sides of at least 2r, as Math.Clamp throws when min exceeds max.
        var cx = Math.Clamp(x, x0 + r, x1 - r);
        var cy = Math.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    /// <summary>Fills the shape with 4×4 samples a pixel, so edges come out smooth.</summary>
    private static Sprite Make(string name, Func<float, float, bool> inside)
    {
        var tex = new Texture2D(Size, Size, null, name);
        for (var py = 0; py < Size; py++)
        for (var px = 0; px < Size; px++)
        {
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
                if (inside((px + (sx + 0.5f) / 4f) / Size, (py + (sy + 0.5f) / 4f) / Size)) hits++;
            // Only alpha varies: 8 hits of 16 give 127, all 16 give 255.
            tex.SetPixel(px, py, new Color(255, 255, 255, (byte)(hits * 255 / 16)));
        }
        return new Sprite(tex, null, name);
    }
}
