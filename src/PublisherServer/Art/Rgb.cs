/*
 * Blends colours channel by channel; Darker and Lighter are blends towards black and white.
 */
namespace TransitDrive.PublisherServer.Art;

/// <summary>An RGB colour.</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Lerp(Rgb a, Rgb b, double t)
    {
        // Keeps each mix between its two ends, so the cast in Mix fits a byte.
        t = Math.Clamp(t, 0, 1);
        return new Rgb(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t));
    }

    public Rgb Darker(double amount) => Lerp(this, new Rgb(0, 0, 0), amount);

    public Rgb Lighter(double amount) => Lerp(this, new Rgb(255, 255, 255), amount);

    private static byte Mix(byte a, byte b, double t) => (byte)Math.Round(a + (b - a) * t, MidpointRounding.AwayFromZero);
}
