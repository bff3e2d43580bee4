using TransitDrive.Engine.Rendering;

namespace TransitDrive.Game.World;

/// <summary>
/// The town's pictures, painted in code: asphalt with its markings, paving, grass, facades, and the
/// soft blobs used as shadows. Made once per process and shared; they are plain CPU pixels.
/// </summary>
public static class TownTextures
{
    /// <summary>Metres of road one tile of <see cref="Road"/> covers along its length.</summary>
    public const float RoadTileLength = 6f;

    /// <summary>One facade tile is one window bay: about this wide and one storey high.</summary>
    public const float FacadeBayWidth = 3.5f;
    public const float StoreyHeight = 3.2f;

    private static readonly Lazy<Texture2D> RoadTexture = new(() => PaintRoad(4));
    private static readonly Lazy<Texture2D> AsphaltTexture = new(PaintAsphalt);
    private static readonly Lazy<Texture2D> CrossingTexture = new(PaintCrossing);
    private static readonly Lazy<Texture2D> PavingTexture = new(PaintPaving);
    private static readonly Lazy<Texture2D> GrassTexture = new(PaintGrass);
    private static readonly Lazy<Texture2D> ConcreteTexture = new(PaintConcrete);
    private static readonly Lazy<Texture2D> OfficeTexture = new(PaintOffice);
    private static readonly Lazy<Texture2D> FlatsTexture = new(PaintFlats);
    private static readonly Lazy<Texture2D> BrickTexture = new(PaintBrick);
    private static readonly Lazy<Texture2D> RibsTexture = new(PaintRibs);
    private static readonly Lazy<Texture2D> StripesTexture = new(PaintStripes);
    private static readonly Lazy<Texture2D> CheckerTexture = new(PaintChecker);
    private static readonly Lazy<Texture2D> SoftRectTexture = new(() => PaintSoft(false));
    private static readonly Lazy<Texture2D> SoftDiscTexture = new(() => PaintSoft(true));

    /// <summary>A 14 m carriageway across the picture (u), 6 m along it (v): edge lines, dashed lane lines and centre line.</summary>
    public static Texture2D Road => RoadTexture.Value;
    public static Texture2D Asphalt => AsphaltTexture.Value;

    /// <summary>Zebra stripes across u; the gaps are fully transparent so the road shows through.</summary>
    public static Texture2D Crossing => CrossingTexture.Value;
    public static Texture2D Paving => PavingTexture.Value;
    public static Texture2D Grass => GrassTexture.Value;
    public static Texture2D Concrete => ConcreteTexture.Value;

    /// <summary>Facade tiles of one window bay by one storey, light so a material colour tints them.</summary>
    public static Texture2D OfficeFacade => OfficeTexture.Value;
    public static Texture2D FlatsFacade => FlatsTexture.Value;
    public static Texture2D BrickFacade => BrickTexture.Value;

    /// <summary>Corrugated metal, for containers and sheds.</summary>
    public static Texture2D Ribs => RibsTexture.Value;

    /// <summary>Diagonal red and white hazard stripes.</summary>
    public static Texture2D HazardStripes => StripesTexture.Value;
    public static Texture2D Checker => CheckerTexture.Value;

    /// <summary>White with alpha fading to the edges: with a dark translucent colour, a blob shadow.</summary>
    public static Texture2D SoftRect => SoftRectTexture.Value;
    public static Texture2D SoftDisc => SoftDiscTexture.Value;

    // ---- painting -----------------------------------------------------------------------------

    private static float Noise(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }

    private static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0, 255), (byte)Math.Clamp(c.G * k, 0, 255), (byte)Math.Clamp(c.B * k, 0, 255), c.A);

    private static Texture2D Fill(int w, int h, string name, Func<int, int, Color> paint)
    {
        var t = new Texture2D(w, h, null, name);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
            t.SetPixel(x, y, paint(x, y));
        return t;
    }

    private static Color AsphaltAt(int x, int y) => Shade(new Color(74, 76, 80), 0.9f + 0.2f * Noise(x, y, 1));

    private static Texture2D PaintRoad(int lanes)
    {
        const int w = 256, h = 128;
        const float metresAcross = 14f, metresAlong = RoadTileLength;
        return Fill(w, h, "road", (x, y) =>
        {
            var u = (x + 0.5f) / w * metresAcross - metresAcross / 2f;
            var v = (y + 0.5f) / h * metresAlong;
            var paint = false;
            var half = metresAcross / 2f;
            // Solid edge lines a little inside the kerbs.
            if (MathF.Abs(MathF.Abs(u) - (half - 0.35f)) < 0.08f) paint = true;
            // A dashed centre line, 3 m on, 3 m off.
            if (MathF.Abs(u) < 0.08f && v < 3f) paint = true;
            // Short dashes between the lanes of each direction.
            var laneLine = metresAcross / lanes;
            if (MathF.Abs(MathF.Abs(u) - laneLine) < 0.06f && v > 1f && v < 2.5f) paint = true;
            return paint ? Shade(new Color(236, 236, 230), 0.95f + 0.05f * Noise(x, y, 2)) : AsphaltAt(x, y);
        });
    }

    private static Texture2D PaintAsphalt() => Fill(64, 64, "asphalt", AsphaltAt);

    private static Texture2D PaintCrossing() => Fill(128, 16, "crossing", (x, _) =>
        (x / 8) % 2 == 0 ? new Color(240, 240, 235) : Color.Clear);

    private static Texture2D PaintPaving() => Fill(64, 64, "paving", (x, y) =>
    {
        // Four slabs a tile, with darker joints.
        if (x % 32 == 0 || y % 32 == 0) return new Color(150, 148, 142);
        return Shade(new Color(190, 186, 176), 0.94f + 0.08f * Noise(x / 4, y / 4, 3));
    });

    private static Texture2D PaintGrass() => Fill(64, 64, "grass", (x, y) =>
        Shade(new Color(96, 150, 70), 0.85f + 0.25f * Noise(x, y, 4) * Noise(x / 3, y / 3, 5)));

    private static Texture2D PaintConcrete() => Fill(64, 64, "concrete", (x, y) =>
    {
        if (x == 0 || y == 0) return new Color(140, 140, 136);
        return Shade(new Color(178, 176, 170), 0.92f + 0.1f * Noise(x / 2, y / 2, 6));
    });

    private static readonly Color Glass = new(64, 88, 118);
    private static readonly Color GlassLight = new(120, 150, 180);

    private static Texture2D PaintOffice() => Fill(64, 64, "office", (x, y) =>
    {
        // A tall window band with a mullion: a modern office storey.
        if (y >= 12 && y < 56 && x >= 4 && x < 60)
        {
            if (x == 31 || x == 32) return new Color(200, 200, 200);
            return y < 20 && x < 24 ? GlassLight : Glass;
        }
        return new Color(236, 236, 232);
    });

    private static Texture2D PaintFlats() => Fill(64, 64, "flats", (x, y) =>
    {
        // Two sash windows with sills under a plain wall.
        var inWindow = y >= 16 && y < 48 && ((x >= 8 && x < 26) || (x >= 38 && x < 56));
        if (inWindow) return y == 32 ? new Color(230, 230, 226) : (y < 22 ? GlassLight : Glass);
        if (y >= 48 && y < 51 && ((x >= 6 && x < 28) || (x >= 36 && x < 58))) return new Color(205, 205, 200);
        return Shade(new Color(240, 236, 228), 0.97f + 0.04f * Noise(x, y, 7));
    });

    private static Texture2D PaintBrick() => Fill(64, 64, "brick", (x, y) =>
    {
        if (y >= 14 && y < 46 && x >= 18 && x < 46) return y < 20 ? GlassLight : Glass;
        if (y >= 46 && y < 49 && x >= 16 && x < 48) return new Color(220, 215, 205);
        // Bricks of 8 by 4 pixels with offset courses and light mortar.
        var row = y / 4;
        var bx = (x + (row % 2) * 4) % 8;
        if (y % 4 == 3 || bx == 7) return new Color(210, 205, 198);
        return Shade(new Color(240, 240, 240), 0.86f + 0.16f * Noise(x / 8 + row * 13, row, 8));
    });

    private static Texture2D PaintRibs() => Fill(32, 32, "ribs", (x, y) =>
        Shade(new Color(235, 235, 235), x % 8 < 2 ? 0.72f : 0.95f + 0.05f * Noise(x, y, 9)));

    private static Texture2D PaintStripes() => Fill(64, 32, "stripes", (x, y) =>
        ((x + y) / 16) % 2 == 0 ? new Color(210, 40, 36) : new Color(245, 245, 245));

    private static Texture2D PaintChecker() => Fill(64, 16, "checker", (x, y) =>
        ((x / 8) + (y / 8)) % 2 == 0 ? new Color(20, 20, 20) : new Color(245, 245, 245));

    private static Texture2D PaintSoft(bool disc) => Fill(64, 64, disc ? "soft-disc" : "soft-rect", (x, y) =>
    {
        var u = (x + 0.5f) / 32f - 1f;
        var v = (y + 0.5f) / 32f - 1f;
        var d = disc ? MathF.Sqrt(u * u + v * v) : MathF.Max(MathF.Abs(u), MathF.Abs(v));
        // Solid in the middle, fading over the outer quarter.
        var a = Math.Clamp((1f - d) / 0.25f, 0f, 1f);
        return new Color(255, 255, 255, (byte)(a * a * (3 - 2 * a) * 255));
    });
}
