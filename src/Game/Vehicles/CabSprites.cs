using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The cab view's pictures, drawn in code as white shapes on transparent pixels to be tinted: the
/// speedometer's face, its needle (the half above the centre only, so it turns about the dial's
/// middle), and the steering wheel. Made once; textures are plain pixel data and safe to share.
/// </summary>
public static class CabSprites
{
    /// <summary>The dial's sweep from 0 to its top speed, degrees either side of straight up.</summary>
    public const float DialSweep = 120f;

    /// <summary>The speed at the end of the dial's sweep, km/h, and the step between its numbered ticks.</summary>
    public const int DialTopKmh = 80, DialStepKmh = 10;

    private static readonly Lazy<Sprite> Face = new(() => Make("cab-dial", 256, DialFace));
    private static readonly Lazy<Sprite> NeedleShape = new(() => Make("cab-needle", 128, Needle));
    private static readonly Lazy<Sprite> WheelShape = new(() => Make("cab-wheel", 256, Wheel));

    public static Sprite DialFaceSprite => Face.Value;
    public static Sprite NeedleSprite => NeedleShape.Value;
    public static Sprite WheelSprite => WheelShape.Value;

    private static float Radius(float x, float y) => MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));

    private static bool DialFace(float x, float y)
    {
        var r = Radius(x, y);
        // Degrees clockwise from straight up.
        var a = MathF.Atan2(x - 0.5f, 0.5f - y) * 180f / MathF.PI;
        if (MathF.Abs(a) > DialSweep + 1f) return false;
        if (r > 0.455f && r < 0.47f) return true;
        var perTick = 2f * DialSweep / (DialTopKmh / (DialStepKmh / 2f));
        var k = MathF.Round((a + DialSweep) / perTick);
        var off = MathF.Abs(a + DialSweep - k * perTick) * MathF.PI / 180f * r;
        var major = (int)k % 2 == 0;
        return off < (major ? 0.011f : 0.006f) && r > (major ? 0.38f : 0.415f) && r < 0.465f;
    }

    private static bool Needle(float x, float y)
    {
        if (y > 0.5f + 0.04f) return false;
        if (Radius(x, y) < 0.05f) return true;
        // Tapering from the hub to the tip, 0.44 of the picture up.
        var up = 0.5f - y;
        if (up < 0f || up > 0.44f) return false;
        return MathF.Abs(x - 0.5f) < 0.018f - up * 0.025f;
    }

    private static bool Wheel(float x, float y)
    {
        var r = Radius(x, y);
        if (r > 0.4f && r < 0.49f) return true;
        if (r < 0.13f) return true;
        // Three spokes: left, right and down.
        var dx = x - 0.5f;
        var dy = y - 0.5f;
        if (r > 0.45f) return false;
        if (MathF.Abs(dy - 0.02f) < 0.05f - MathF.Abs(dx) * 0.03f) return true;
        return dy > 0f && MathF.Abs(dx) < 0.045f + dy * 0.05f;
    }

    /// <summary>Fills the shape with 4×4 samples a pixel, so edges come out smooth.</summary>
    private static Sprite Make(string name, int size, Func<float, float, bool> inside)
    {
        var tex = new Texture2D(size, size, null, name);
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
                if (inside((px + (sx + 0.5f) / 4f) / size, (py + (sy + 0.5f) / 4f) / size)) hits++;
            tex.SetPixel(px, py, new Color(255, 255, 255, (byte)(hits * 255 / 16)));
        }
        return new Sprite(tex, null, name);
    }
}
