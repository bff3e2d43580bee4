using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The liveries the shop sells, painted in code. Every face of a body box shows the whole picture,
/// so the patterns run mostly across the height (v) and repeat in short panels along u: they read
/// the same on a 12 m side and a 2.5 m front. Made once per process and shared.
/// </summary>
public static class VehicleSkins
{
    /// <summary>The shop's vehicle numbers run from 0 to <see cref="Count"/> − 1.</summary>
    public const int Count = 4;

    public static readonly string[] Names = ["CITY SUNSHINE", "METRO RED", "OCEAN WAVE", "ECO LEAF"];

    /// <summary>Each livery's main colour, for the shop's accents.</summary>
    public static readonly Color[] BaseColors = [new(238, 186, 36), new(206, 44, 40), new(36, 112, 196), new(50, 156, 88)];

    private static readonly Lazy<Texture2D>[] SkinTextures =
    [
        new(() => Paint("skin-sunshine", Sunshine)),
        new(() => Paint("skin-metro", Metro)),
        new(() => Paint("skin-ocean", Ocean)),
        new(() => Paint("skin-leaf", Leaf)),
    ];

    private static readonly Lazy<Texture2D> FactoryTexture = new(() => Paint("skin-factory", PaintFactory));
    private static readonly Lazy<Texture2D> BoxPanelsTexture = new(() => Paint("trailer-panels", PaintBoxPanels));

    /// <summary>The livery of vehicle number <paramref name="i"/> (0 to 3).</summary>
    public static Texture2D Get(int i) => SkinTextures[i].Value;

    /// <summary>All liveries, in vehicle-number order.</summary>
    public static Texture2D[] All() => [.. SkinTextures.Select(s => s.Value)];

    /// <summary>Bare grey primer: what a body shows before any livery is put on.</summary>
    public static Texture2D Factory => FactoryTexture.Value;

    /// <summary>White ribbed panels of a box body; light so a material colour tints them.</summary>
    public static Texture2D BoxPanels => BoxPanelsTexture.Value;

    /// <summary>A paint material that shows <paramref name="texture"/> at its own colours.</summary>
    public static Material Material(Texture2D texture, string name) => new(Color.White, name) { Texture = texture };

    // ---- painting -----------------------------------------------------------------------------

    private const int W = 128, H = 64;

    /// <summary>Panels a face is divided into along u.</summary>
    private const int Panels = 4;

    private static Texture2D Paint(string name, Func<float, float, Color> paint)
    {
        var t = new Texture2D(W, H, null, name);
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var u = (x + 0.5f) / W;
            var v = (y + 0.5f) / H;
            var c = paint(u, v);
            t.SetPixel(x, y, Finish(c, x, y));
        }
        return t;
    }

    /// <summary>Panel seams, a rivet line under each seam's top, and a faint grain over every livery.</summary>
    private static Color Finish(Color c, int x, int y)
    {
        var panel = W / Panels;
        var k = 0.96f + 0.06f * Noise(x, y);
        if (x % panel == 0) k *= 0.72f;
        else if (x % panel == 1) k *= 1.08f;
        if (y == 2 || y == H - 3) k *= 0.8f;
        if (y == 5 && x % 8 == 4) k *= 0.7f;
        return Shade(c, k);
    }

    private static Color Sunshine(float u, float v)
    {
        var body = new Color(238, 186, 36);
        if (v > 0.86f) return new Color(70, 72, 78);
        if (v > 0.74f && v < 0.8f) return new Color(250, 248, 240);
        return Color.Lerp(new Color(250, 204, 60), body, v);
    }

    private static Color Metro(float u, float v)
    {
        var red = new Color(206, 44, 40);
        var white = new Color(246, 246, 242);
        if (MathF.Abs(v - 0.62f) < 0.035f || MathF.Abs(v - 0.74f) < 0.035f) return white;
        if (v > 0.82f) return new Color(40, 40, 46);
        return Color.Lerp(new Color(228, 64, 56), red, v);
    }

    private static Color Ocean(float u, float v)
    {
        var light = new Color(96, 178, 232);
        var deep = new Color(20, 70, 150);
        // Two waves a panel, one light crest over the deep blue of the lower body.
        var wave = 0.58f + 0.07f * MathF.Sin(u * Panels * 2f * MathF.PI * 2f);
        if (v > wave + 0.1f) return deep;
        if (v > wave) return new Color(240, 248, 252);
        return Color.Lerp(light, new Color(36, 112, 196), v / MathF.Max(0.01f, wave));
    }

    private static Color Leaf(float u, float v)
    {
        var green = new Color(50, 156, 88);
        var lime = new Color(150, 210, 70);
        // Chevrons pointing forward, one row a panel, on the lower half.
        var local = u * Panels * 3f % 1f;
        var chevron = MathF.Abs(v - 0.7f) * 1.6f + local;
        if (v > 0.5f && v < 0.9f && chevron % 1f < 0.35f) return lime;
        if (v > 0.9f) return new Color(30, 90, 50);
        return Color.Lerp(new Color(72, 176, 104), green, v);
    }

    private static Color PaintFactory(float u, float v) => Color.Lerp(new Color(196, 198, 202), new Color(160, 162, 168), v);

    private static Color PaintBoxPanels(float u, float v)
    {
        // Corrugation every sixteenth of a panel.
        var rib = u * Panels * 8f % 1f;
        var k = rib < 0.2f ? 0.82f : 1f;
        if (v > 0.92f) k *= 0.85f;
        return Shade(new Color(244, 244, 240), k);
    }

    private static float Noise(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + 977);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    private static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);
}
