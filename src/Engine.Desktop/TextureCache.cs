using Raylib_cs;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, again when the texture's version
/// changes, and freed when unused for a while (scenes come and go with their pictures).
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsedFrame;
    }

    /// <summary>Frames a texture may go unused before its GPU copy is dropped.</summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _evict = [];
    private readonly TextureWrap _wrap;
    private int _frame;
    private bool _dropUnusedAtEndOfFrame;

    /// <param name="repeat">Repeat for 3D surfaces (tiling); clamp for UI so edges do not bleed.</param>
    public TextureCache(bool repeat) => _wrap = repeat ? TextureWrap.Repeat : TextureWrap.Clamp;

    public int Count => _entries.Count;

    /// <summary>A 1×1 white texture that Raylib keeps, for untextured drawing.</summary>
    public static RlTexture White => new()
    {
        Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public RlTexture Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Texture = Upload(texture), Version = texture.Version };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            // A picture with levels is uploaded anew with them made here: Mesa's software renderer
            // takes milliseconds to make them each time (a minimap redrawn as the bus moves), and
            // builds its shaders for that the first time, a frame of its own.
            if (e.Texture.Width == texture.Width && e.Texture.Height == texture.Height && e.Texture.Mipmaps <= 1)
            {
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(e.Texture, p);
            }
            else
            {
                Raylib.UnloadTexture(e.Texture);
                e.Texture = Upload(texture);
            }
            e.Version = texture.Version;
        }
        e.LastUsedFrame = _frame;
        return e.Texture;
    }

    /// <summary>
    /// A new scene is in: the next frame's end drops every texture that frame did not draw, so a
    /// scene's own pictures (a minimap made per level) go with it, not some hundreds of frames later.
    /// </summary>
    public void DropUnusedAfterNextFrame() => _dropUnusedAtEndOfFrame = true;

    /// <summary>Drops the GPU copy of <paramref name="texture"/> now, if there is one.</summary>
    internal void Drop(EngineTexture texture)
    {
        if (!_entries.Remove(texture, out var e)) return;
        Raylib.UnloadTexture(e.Texture);
    }

    /// <summary>Call once a frame; drops textures nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        var dropUnused = _dropUnusedAtEndOfFrame;
        _dropUnusedAtEndOfFrame = false;
        if (!dropUnused && _frame % 120 != 0) return;
        // Drawn in the frame just ended: one frame behind.
        var unusedFor = dropUnused ? 1 : EvictAfterFrames;
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsedFrame > unusedFor) _evict.Add(tex);
        foreach (var tex in _evict)
        {
            Raylib.UnloadTexture(_entries[tex].Texture);
            _entries.Remove(tex);
        }
        _evict.Clear();
    }

    private RlTexture Upload(EngineTexture texture)
    {
        RlTexture t;
        // Mipmaps keep small and distant pictures smooth instead of shimmering; made here, since
        // a software GL is slow to make them.
        var chain = MipChain.For(texture, out var levels);
        fixed (byte* p = chain)
        {
            var image = new Image
            {
                Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, _wrap);
        return t;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
