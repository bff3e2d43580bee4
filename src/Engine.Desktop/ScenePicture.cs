using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using EngineCamera = TransitDrive.Engine.Rendering.Camera;
using EngineColor = TransitDrive.Engine.Rendering.Color;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// The 3D scene as the renderer last drew it, kept while the scene stands still (a level paused or
/// ended behind its panel), so only the flat layers over it are drawn again. Each frame the
/// collected scene is written down as values (the window's size, cameras, scene views, lights,
/// every drawn shape's place and look); equal values draw the same picture, whatever happened in
/// between. The writing stops at the first value that differs from the last frame's, so a frame
/// while driving writes little more than the cameras; the price is that a scene which has just
/// stopped is seen to stand one frame later, and so is drawn twice before it is kept.
/// </summary>
internal sealed partial class ScenePicture : IDisposable
{
    private long[] _key = new long[1024];
    private long[] _next = new long[1024];
    private int _keyLength;
    // _key runs to the end of the scene, not just to where it differed from the frame before.
    private bool _keyWhole;
    private RenderTexture2D _texture;
    // _texture holds the picture of _key.
    private bool _held;

    /// <summary>This frame's scene is the last frame's, so what was drawn of it then (scene views included) still shows it.</summary>
    public bool Still { get; private set; }

    /// <summary>The picture of this frame's scene is held: draw it with <see cref="Draw"/> instead of the renderer.</summary>
    public bool Held => Still && _held;

    /// <summary>
    /// Writes this frame's values over the last frame's, noting the first that differs; past the
    /// end of a description that stopped short there is nothing to differ from.
    /// </summary>
    private struct Writer(long[] buffer, long[] last, int lastLength, bool lastWhole)
    {
        public long[] Buffer = buffer;
        public int Length;
        public bool Differs;

        public void Add(long v)
        {
            if (Length == Buffer.Length) Array.Resize(ref Buffer, Length * 2);
            Buffer[Length] = v;
            if (!Differs && (Length < lastLength ? last[Length] != v : lastWhole)) Differs = true;
            Length++;
        }
    }

    /// <summary>Describes the scene the renderer has just collected; see <see cref="Still"/>.</summary>
    public void Update(Renderer3D renderer, RenderSettings settings, UiSystem ui, int width, int height, float renderScale, float drawDistance)
    {
        var w = new Writer(_next, _key, _keyLength, _keyWhole);
        // The player's render scale and draw distance change the picture as much as the window's size.
        w.Add(BitConverter.SingleToInt32Bits(renderScale));
        w.Add(BitConverter.SingleToInt32Bits(drawDistance));
        var whole = Write(ref w, renderer, settings, ui, width, height);
        var still = _keyWhole && whole && !w.Differs && w.Length == _keyLength;
        (_key, _next) = (w.Buffer, _key);
        _keyLength = w.Length;
        _keyWhole = whole;
        Still = still;
        if (!still) _held = false;
    }

    /// <summary>The scene's values, moving things (cameras) first; false when it stopped where they differ.</summary>
    private static bool Write(ref Writer w, Renderer3D renderer, RenderSettings settings, UiSystem ui, int width, int height)
    {
        w.Add((long)width << 32 | (uint)height);
        var cameras = renderer.Cameras;
        w.Add(cameras.Count);
        for (var i = 0; i < cameras.Count; i++) AddCamera(ref w, cameras[i]);
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not SceneView { IsActiveAndEnabled: true } view) continue;
            w.Add(RuntimeHelpers.GetHashCode(view));
            if (view.Camera is { IsActiveAndEnabled: true } cam) AddCamera(ref w, cam);
            if (view.RectTransform is { } rt) w.Add(Pair(MathF.Round(rt.ScreenRect.Width), MathF.Round(rt.ScreenRect.Height)));
        }
        if (w.Differs) return false;

        w.Add(Rgba(settings.AmbientColor) << 32 | Rgba(settings.FogColor));
        w.Add(Pair(settings.Fog ? 1 : 0, settings.FogDensity));
        if (renderer.Sun is { } sun) AddLight(ref w, sun);
        else w.Add(0);
        var points = renderer.PointLights;
        w.Add(points.Count);
        for (var i = 0; i < points.Count; i++) AddLight(ref w, points[i]);
        // Merged meshes are rebuilt whenever one of their members changes; their pictures are drawn as they stand.
        w.Add(renderer.BatchChanges);
        var batches = renderer.Batches;
        for (var i = 0; i < batches.Count; i++)
            if (batches[i].Key.Texture is { } t) w.Add(TextureKey(t));
        return !w.Differs && AddRenderers(ref w, renderer.Opaque) && AddRenderers(ref w, renderer.Translucent);
    }

    private static void AddCamera(ref Writer w, EngineCamera cam)
    {
        w.Add(RuntimeHelpers.GetHashCode(cam));
        AddMatrix(ref w, cam.Transform.LocalToWorldMatrix);
        w.Add(Pair(cam.FieldOfView, cam.NearClip));
        w.Add(Pair(cam.FarClip, cam.Depth));
        w.Add(Rgba(cam.BackgroundColor));
    }

    private static void AddLight(ref Writer w, Light l)
    {
        w.Add(RuntimeHelpers.GetHashCode(l));
        AddMatrix(ref w, l.Transform.LocalToWorldMatrix);
        w.Add(Rgba(l.Color) << 32 | (uint)BitConverter.SingleToInt32Bits(l.Intensity));
        w.Add(Pair(l.Range, 0));
    }

    private static bool AddRenderers(ref Writer w, IReadOnlyList<MeshRenderer> renderers)
    {
        w.Add(renderers.Count);
        for (var i = 0; i < renderers.Count && !w.Differs; i++)
        {
            var r = renderers[i];
            var m = r.Material;
            w.Add((long)RuntimeHelpers.GetHashCode(r) << 32 | (uint)r.Primitive << 1 | (m.Unlit ? 1u : 0u));
            AddMatrix(ref w, r.Transform.LocalToWorldMatrix);
            w.Add(Rgba(m.Color));
            w.Add(m.Texture is { } t ? TextureKey(t) : 0);
            w.Add(Pair(m.TextureScale.X, m.TextureScale.Y));
            w.Add(Pair(m.TextureOffset.X, m.TextureOffset.Y));
        }
        return !w.Differs;
    }

    private static long TextureKey(EngineTexture t) => (long)RuntimeHelpers.GetHashCode(t) << 32 | (uint)t.Version;

    // Shapes' matrices are affine: their last column is always 0, 0, 0, 1.
    private static void AddMatrix(ref Writer w, in Matrix4x4 m)
    {
        w.Add(Pair(m.M11, m.M12));
        w.Add(Pair(m.M13, m.M21));
        w.Add(Pair(m.M22, m.M23));
        w.Add(Pair(m.M31, m.M32));
        w.Add(Pair(m.M33, m.M41));
        w.Add(Pair(m.M42, m.M43));
    }

    private static long Pair(float a, float b) => (long)BitConverter.SingleToInt32Bits(a) << 32 | (uint)BitConverter.SingleToInt32Bits(b);

    private static long Rgba(EngineColor c) => (long)c.R << 24 | (long)c.G << 16 | (long)c.B << 8 | c.A;

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    /// <summary>
    /// Copies the 3D pass just drawn into the window (before anything flat) into the held picture.
    /// A copy, not a second drawing into a texture: with multisampling the window's edges are smoothed
    /// and a texture's would not be.
    /// </summary>
    public void Capture(int width, int height)
    {
        if (_texture.Texture.Width != width || _texture.Texture.Height != height)
        {
            if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
            _texture = Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _texture.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        _held = _texture.Id != 0;
    }

    /// <summary>Draws the held picture over the whole window (<paramref name="size"/> in 2D units) as it was, blending nothing.</summary>
    public void Draw(Vector2 size)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var t = _texture.Texture;
        // Render textures are stored bottom row first.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
        _held = false;
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight,
        int bufferMask);
}
