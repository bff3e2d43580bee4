/*
 * Holds a colour as four bytes and converts, blends and tints it, returning a new value each time.
 * Float components go through ToByte, which rounds and clamps, while Lerp and the product drop the
 * fraction.
 */
namespace TransitDrive.Engine.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(220, 50, 47);
    public static Color Green => new(60, 180, 75);
    public static Color Blue => new(40, 110, 220);
    public static Color Yellow => new(250, 210, 40);
    public static Color Gray => new(128, 128, 128);
    public static Color Magenta => new(255, 0, 255);

    /// <summary>From components in 0..1, as scene data often gives them.</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// The top byte of rgb is ignored: 0x2A6EDC gives 42, 110, 220.
    /// </summary>
    public static Color FromHex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public Color WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// WithAlpha(1) picks the byte overload and is nearly transparent; WithAlpha(1f) is opaque.
    /// </summary>
    public Color WithAlpha(float a) => this with { A = ToByte(a) };

    public static Color Lerp(Color a, Color b, float t)
    {
        // With t outside 0..1 a channel could leave the range a byte can hold.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(a.R + (b.R - a.R) * t),
            (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t),
            (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>Component-wise product, as a tint multiplies a texture.</summary>
    public static Color operator *(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Clamps after scaling: 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
