using System.Runtime.CompilerServices;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The front end's pictures, painted in code: the town backdrop, the bus, level tiles, stars and
/// the four settings pictures. Made once per process; they are plain pixels and safe to share.
/// </summary>
public static class MenuArt
{
    private static readonly Color Sky = new(86, 156, 222);
    private static readonly Color Horizon = new(250, 206, 150);
    private static readonly Color BusYellow = new(238, 186, 36);
    private static readonly Color Gold = new(255, 214, 90);

    private static readonly Lazy<Sprite> BackdropSprite = new(() => Make("menu-backdrop", 640, 360, Backdrop));
    private static readonly Lazy<Sprite> BusSprite = new(() => Make("menu-bus", 512, 208, Bus));
    private static readonly Lazy<Sprite> StarSprite = new(() => Make("menu-star", 64, 64, (x, y) => Star(x, y, Gold, new Color(170, 110, 20))));
    private static readonly Lazy<Sprite> CoinSprite = new(() => Make("coin", 64, 64, Coin));
    private static readonly Lazy<Sprite> LevelTileSprite = new(() => Make("level-tile", 128, 128, LevelTile));
    private static readonly Lazy<Sprite> LockedTileSprite = new(() => Make("level-locked", 128, 128, LockedTile));
    private static readonly Lazy<Sprite> SoundOnSprite = new(() => Make("sound-on", 128, 128,
        (x, y) => Badge(x, y, Speaker(x, y) || Waves(x, y), false, On)));
    private static readonly Lazy<Sprite> SoundOffSprite = new(() => Make("sound-off", 128, 128, (x, y) => Badge(x, y, Speaker(x, y), true, Off)));
    private static readonly Lazy<Sprite> MusicOnSprite = new(() => Make("music-on", 128, 128, (x, y) => Badge(x, y, Note(x, y), false, On)));
    private static readonly Lazy<Sprite> MusicOffSprite = new(() => Make("music-off", 128, 128, (x, y) => Badge(x, y, Note(x, y), true, Off)));

    private static readonly Color On = new(46, 160, 90);
    private static readonly Color Off = new(120, 128, 144);

    /// <summary>
    /// Paints the splash's pictures on the thread pool, so they are ready (or nearly) when the
    /// splash is built; whoever asks first for one still being painted waits for it.
    /// <paramref name="painted"/> gets each picture on its painting thread once it is done.
    /// </summary>
    public static void PaintSplashAhead(Action<Texture2D>? painted = null)
    {
        ThreadPool.QueueUserWorkItem(_ => painted?.Invoke(BackdropSprite.Value.Texture));
        ThreadPool.QueueUserWorkItem(_ => painted?.Invoke(BusSprite.Value.Texture));
    }

    /// <summary>Sky, skyline, trees and a road across the bottom third.</summary>
    public static Sprite BackdropPicture => BackdropSprite.Value;

    /// <summary>The yellow city bus from the side, facing right, on transparent pixels.</summary>
    public static Sprite BusPicture => BusSprite.Value;

    public static Sprite StarPicture => StarSprite.Value;

    /// <summary>The game's one currency, coins: a gold coin with a raised rim and a shine.</summary>
    public static Sprite CoinPicture => CoinSprite.Value;

    /// <summary>A playable level button.</summary>
    public static Sprite LevelTilePicture => LevelTileSprite.Value;

    /// <summary>A locked level button: grey, with a padlock.</summary>
    public static Sprite LockedTilePicture => LockedTileSprite.Value;

    /// <summary>The settings pictures in their order: sound on, sound off, music on, music off.</summary>
    public static Sprite[] SettingsPictures() => [SoundOnSprite.Value, SoundOffSprite.Value, MusicOnSprite.Value, MusicOffSprite.Value];

    // ---- painting -----------------------------------------------------------------------------

    /// <summary>
    /// Paints with 3×3 samples a pixel, averaged with their alpha, so edges come out smooth.
    /// Compiled optimized at once, as are the splash's painters: the splash waits on millions of
    /// samples at start-up, long before the runtime would get round to optimizing them.
    /// </summary>
    private static Sprite Make(string name, int w, int h, Func<float, float, Color> paint)
    {
        var tex = new Texture2D(w, h, null, name);
        // One thread a picture: at start-up the window's creation needs the processor more.
        for (var py = 0; py < h; py++) PaintRow(tex, py, paint);
        return new Sprite(tex, null, name);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintRow(Texture2D tex, int py, Func<float, float, Color> paint)
    {
        const int n = 3;
        int w = tex.Width, h = tex.Height;
        for (var px = 0; px < w; px++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < n; sy++)
            for (var sx = 0; sx < n; sx++)
            {
                var c = paint((px + (sx + 0.5f) / n) / w, (py + (sy + 0.5f) / n) / h);
                var ca = c.A / 255f;
                r += c.R * ca;
                g += c.G * ca;
                b += c.B * ca;
                a += ca;
            }
            var alpha = a / (n * n);
            tex.SetPixel(px, py, a <= 0 ? Color.Clear : new Color((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)MathF.Round(alpha * 255)));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool RoundRect(float x, float y, float x0, float y0, float x1, float y1, float r)
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        var cx = Math.Clamp(x, x0 + r, x1 - r);
        var cy = Math.Clamp(y, y0 + r, y1 - r);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Disc(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash(int i)
    {
        var v = (uint)i * 2654435761u;
        v ^= v >> 15;
        v *= 2246822519u;
        v ^= v >> 13;
        return (v & 0xFFFF) / 65535f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Backdrop(float x, float y)
    {
        const float road = 0.72f;
        if (y < 0.62f)
        {
            // Skyline: two rows of blocks of seeded heights, the far one paler.
            var far = (int)(x * 22);
            var farTop = 0.36f + Hash(far + 7) * 0.16f;
            var near = (int)(x * 13);
            var nearTop = 0.42f + Hash(near + 91) * 0.14f;
            if (y > nearTop)
            {
                var c = new Color(58, 74, 104);
                // Lit windows in a grid on the near blocks.
                var wx = x * 13 * 5 % 1f;
                var wy = (y - nearTop) * 60 % 1f;
                if (wx > 0.3f && wx < 0.7f && wy > 0.35f && wy < 0.75f && Hash((int)(x * 65) * 31 + (int)(y * 60)) > 0.55f)
                    c = new Color(250, 220, 140);
                return c;
            }
            if (y > farTop) return new Color(120, 146, 186);
            if (Disc(x, y, 0.78f, 0.2f, 0.07f)) return new Color(255, 238, 180);
            return Color.Lerp(Sky, Horizon, Math.Clamp(y / 0.6f, 0, 1) * Math.Clamp(y / 0.6f, 0, 1));
        }
        if (y < 0.68f)
        {
            // Trees along the verge.
            var t = x * 40 % 1f;
            if (Disc(t, (y - 0.62f) * 20f, 0.5f, 0.9f, 0.45f + Hash((int)(x * 40)) * 0.1f)) return new Color(52, 120, 64);
            return new Color(96, 168, 80);
        }
        if (y < road) return new Color(170, 170, 176);
        if (y < road + 0.015f) return new Color(230, 230, 230);
        if (y > 0.97f) return new Color(170, 170, 176);
        var mid = MathF.Abs(y - 0.85f) < 0.008f && x * 10 % 1f < 0.55f;
        return mid ? new Color(245, 245, 245) : new Color(66, 70, 78);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Bus(float x, float y)
    {
        // Wheels first: they sit over the skirt.
        foreach (var wx in new[] { 0.22f, 0.8f })
        {
            if (Disc(x * 2.46f, y, wx * 2.46f, 0.82f, 0.16f))
            {
                if (Disc(x * 2.46f, y, wx * 2.46f, 0.82f, 0.07f)) return new Color(190, 196, 204);
                return new Color(28, 30, 34);
            }
        }
        if (!RoundRect(x, y, 0.02f, 0.08f, 0.98f, 0.84f, 0.06f)) return Color.Clear;
        if (y > 0.74f) return new Color(60, 64, 72);
        // Windscreen at the front, side windows, a door.
        if (x > 0.9f && y > 0.16f && y < 0.52f) return new Color(130, 190, 230);
        if (x > 0.7f && x < 0.78f && y > 0.16f && y < 0.72f) return new Color(96, 150, 190);
        if (y > 0.16f && y < 0.46f && x > 0.05f && x < 0.68f)
        {
            var bay = (x - 0.05f) / 0.63f * 5f % 1f;
            if (bay > 0.08f) return Color.Lerp(new Color(150, 205, 240), new Color(96, 150, 196), (y - 0.16f) / 0.3f);
            return BusYellow;
        }
        if (y > 0.56f && y < 0.62f) return new Color(214, 58, 48);
        if (x > 0.95f && y > 0.6f && y < 0.68f) return new Color(255, 246, 200);
        return y < 0.12f ? new Color(250, 210, 80) : BusYellow;
    }

    /// <summary>Inside a five-pointed star centred a little low, point up, by the even-odd rule on its ten corners.</summary>
    private static bool StarShape(float x, float y, float outer, float inner)
    {
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (xi, yi) = StarCorner(i, outer, inner);
            var (xj, yj) = StarCorner(j, outer, inner);
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    private static (float X, float Y) StarCorner(int i, float outer, float inner)
    {
        var r = i % 2 == 0 ? outer : inner;
        var a = -MathF.PI / 2 + i * MathF.PI / 5;
        return (0.5f + r * MathF.Cos(a), 0.54f + r * MathF.Sin(a));
    }

    private static Color Star(float x, float y, Color fill, Color edge)
    {
        if (!StarShape(x, y, 0.5f, 0.22f)) return Color.Clear;
        return StarShape(x, y, 0.4f, 0.17f) ? fill : edge;
    }

    private static Color Coin(float x, float y)
    {
        if (!Disc(x, y, 0.5f, 0.5f, 0.47f)) return Color.Clear;
        if (!Disc(x, y, 0.5f, 0.5f, 0.39f)) return new Color(196, 140, 28);
        if (!Disc(x, y, 0.5f, 0.5f, 0.33f)) return new Color(255, 226, 110);
        // A shine across the top left of the face.
        return Disc(x, y, 0.4f, 0.38f, 0.12f) ? new Color(255, 244, 190) : new Color(238, 184, 40);
    }

    private static Color LevelTile(float x, float y)
    {
        if (!RoundRect(x, y, 0.02f, 0.02f, 0.98f, 0.98f, 0.16f)) return Color.Clear;
        if (!RoundRect(x, y, 0.07f, 0.07f, 0.93f, 0.93f, 0.12f)) return new Color(255, 236, 150);
        return Color.Lerp(new Color(70, 170, 240), new Color(34, 92, 176), y);
    }

    private static Color LockedTile(float x, float y)
    {
        if (!RoundRect(x, y, 0.02f, 0.02f, 0.98f, 0.98f, 0.16f)) return Color.Clear;
        var body = RoundRect(x, y, 0.3f, 0.46f, 0.7f, 0.76f, 0.05f);
        var shackle = y < 0.5f && y > 0.22f && Disc(x, y, 0.5f, 0.42f, 0.15f) && !Disc(x, y, 0.5f, 0.42f, 0.09f);
        var keyhole = Disc(x, y, 0.5f, 0.58f, 0.04f) || (MathF.Abs(x - 0.5f) < 0.018f && y > 0.58f && y < 0.68f);
        if ((body && !keyhole) || shackle) return new Color(200, 206, 216);
        if (!RoundRect(x, y, 0.07f, 0.07f, 0.93f, 0.93f, 0.12f)) return new Color(120, 128, 144);
        return Color.Lerp(new Color(84, 92, 108), new Color(58, 64, 78), y);
    }

    private static bool Speaker(float x, float y)
    {
        var box = x >= 0.26f && x <= 0.38f && MathF.Abs(y - 0.5f) <= 0.09f;
        var cone = x > 0.36f && x <= 0.54f && MathF.Abs(y - 0.5f) <= 0.09f + (x - 0.36f) * 0.9f;
        return box || cone;
    }

    private static bool Waves(float x, float y)
    {
        var r = MathF.Sqrt((x - 0.52f) * (x - 0.52f) + (y - 0.5f) * (y - 0.5f));
        var ahead = x > 0.58f && MathF.Abs(y - 0.5f) < (x - 0.52f) * 1.2f;
        return ahead && ((r > 0.1f && r < 0.145f) || (r > 0.19f && r < 0.235f));
    }

    private static bool Note(float x, float y)
    {
        var head1 = Disc(x * 1.25f, y, 0.38f * 1.25f, 0.68f, 0.085f);
        var head2 = Disc(x * 1.25f, y, 0.64f * 1.25f, 0.62f, 0.085f);
        var stem1 = x >= 0.43f && x <= 0.47f && y >= 0.3f && y <= 0.68f;
        var stem2 = x >= 0.69f && x <= 0.73f && y >= 0.24f && y <= 0.62f;
        var beam = x >= 0.43f && x <= 0.73f && y >= 0.3f - (x - 0.43f) * 0.2f - 0.02f && y <= 0.3f - (x - 0.43f) * 0.2f + 0.07f;
        return head1 || head2 || stem1 || stem2 || beam;
    }

    /// <summary>A round badge with a white glyph; off adds a red slash and greys the badge.</summary>
    private static Color Badge(float x, float y, bool glyph, bool off, Color fill)
    {
        var d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));
        if (d > 0.48f) return Color.Clear;
        if (off && MathF.Abs((x - 0.5f) - (y - 0.5f)) < 0.06f && d < 0.36f) return new Color(232, 64, 56);
        if (glyph) return Color.White;
        if (d > 0.43f) return new Color(255, 255, 255, 220);
        return Color.Lerp(fill, fill * new Color(170, 170, 170), y);
    }
}
