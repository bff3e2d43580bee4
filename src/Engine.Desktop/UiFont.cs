using System.Numerics;
using Raylib_cs;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// A font atlas rendered once at a large size and drawn scaled, with glyph advances kept in
/// managed memory so laying out text costs no native calls or allocations.
/// </summary>
public sealed unsafe class UiFont : IGlyphAdvance, IDisposable
{
    /// <summary>Pixel height the atlas is rendered at; mipmaps keep it smooth when drawn smaller.</summary>
    public const int BaseSize = 64;

    private readonly Dictionary<char, int> _index = [];
    private readonly float[] _advance;
    private readonly int _fallback;
    private readonly bool _owned;
    private Font _font;

    private UiFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        _advance = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            _advance[i] = adv / font.BaseSize;
            if (g.Value is >= 0 and <= char.MaxValue) _index.TryAdd((char)g.Value, i);
        }
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public Font Font => _font;

    /// <summary>Characters beyond plain ASCII that game texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
            0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B6, 0x25C0, 0x00D7]);
        return list.ToArray();
    }

    /// <summary>Loads a TrueType file, or returns null when it is missing or unreadable.</summary>
    public static UiFont? Load(string path) => Prepare(path).Upload();

    /// <summary>
    /// Starts rendering the atlas of a TrueType file on the thread pool: the glyphs, their packing
    /// and the mipmaps are plain memory work that needs no window, so it can run while the window
    /// is being created. <see cref="PreparedAtlas.Upload"/> makes the texture once a window exists.
    /// </summary>
    public static PreparedAtlas Prepare(string path) => new(Task.Run(() => Render(path)));

    /// <summary>An atlas being rendered, or rendered and waiting for its texture.</summary>
    public sealed class PreparedAtlas
    {
        private readonly Task<RenderedAtlas?> _work;

        internal PreparedAtlas(Task<RenderedAtlas?> work) => _work = work;

        /// <summary>Waits for the atlas and uploads it (on the window's thread); null when the file was missing or unreadable.</summary>
        public UiFont? Upload()
        {
            if (_work.Result is not { } atlas) return null;
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = atlas.Count,
                GlyphPadding = Padding,
                Recs = atlas.Recs,
                Glyphs = atlas.Glyphs,
                Texture = Raylib.LoadTextureFromImage(atlas.Image),
            };
            Raylib.UnloadImage(atlas.Image);
            if (font.Texture.Id == 0)
            {
                Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
                Raylib.MemFree(atlas.Recs);
                return null;
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new UiFont(font, owned: true);
        }

        /// <summary>Frees an atlas no window will use.</summary>
        public void Discard()
        {
            if (_work.Result is not { } atlas) return;
            Raylib.UnloadImage(atlas.Image);
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
        }
    }

    internal sealed class RenderedAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, Image image)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public int Count { get; } = count;
        public Image Image { get; } = image;
    }

    /// <summary>DejaVu Sans is under a megabyte; the largest fonts with every script are a few tens.</summary>
    private const int MaxFontBytes = 64 * 1024 * 1024;

    // Raylib's own padding for TrueType atlases.
    private const int Padding = 4;

    private static RenderedAtlas? Render(string path)
    {
        // Only a regular file, and within a bound: a pipe at the font's path would hold the start.
        var font = Storage.RegularFile.Read(path, MaxFontBytes);
        if (!font.Ok) return null;
        var data = font.Bytes;
        if (data.Length == 0) return null;
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* codepoints = cps)
            glyphs = Raylib.LoadFontData(file, data.Length, BaseSize, codepoints, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, BaseSize, Padding, 0);
        if (image.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            return null;
        }
        CropUnusedRows(&image, recs, cps.Length);
        // Mipmaps keep the atlas smooth when drawn small.
        Raylib.ImageMipmaps(&image);
        return new RenderedAtlas(glyphs, recs, cps.Length, image);
    }

    /// <summary>
    /// Rows kept below the last row of glyphs: the mipmap filter reaches a few texels past a
    /// glyph, so the levels text is drawn from stay as in the whole atlas.
    /// </summary>
    private const int CropMargin = 64;

    /// <summary>
    /// Raylib sizes an atlas by an estimate and fills it from the top, often leaving half of it
    /// empty; the empty rows below go (the glyphs keep their places), so the upload, a good part
    /// of a first frame on a software renderer, moves half the bytes or less.
    /// </summary>
    private static void CropUnusedRows(Image* image, Rectangle* recs, int count)
    {
        var used = 0f;
        for (var i = 0; i < count; i++) used = Math.Max(used, recs[i].Y + recs[i].Height);
        var height = (int)Math.Ceiling((used + Padding + CropMargin) / CropMargin) * CropMargin;
        if (height >= image->Height) return;
        Raylib.ImageCrop(image, new Rectangle(0, 0, image->Width, height));
    }

    /// <summary>Raylib's small built-in font, when no TrueType font is available.</summary>
    public static UiFont BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        return new UiFont(font, owned: false);
    }

    public float Advance(char c) => _advance[GlyphIndex(c)];

    public int GlyphIndex(char c) => _index.TryGetValue(c, out var i) ? i : _fallback;

    /// <summary>Draws one character with its top-left at <paramref name="position"/>, <paramref name="size"/> pixels tall.</summary>
    public void DrawChar(char c, Vector2 position, float size, Raylib_cs.Color tint)
    {
        if (c == ' ') return;
        Raylib.DrawTextCodepoint(_font, _font.Glyphs[GlyphIndex(c)].Value, position, size, tint);
    }

    public void Dispose()
    {
        if (_owned && _font.Texture.Id != 0) Raylib.UnloadFont(_font);
        _font = default;
    }
}
