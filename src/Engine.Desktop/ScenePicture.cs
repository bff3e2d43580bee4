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
/// collected scene is written down as values (cameras, scene views, lights, every drawn shape's
/// place and look, the window's size); equal values draw the same picture, whatever happened in
/// between. Moving things make the cameras differ first, so a frame while driving writes little more
/// than the cameras.
/// </summary>
internal sealed partial class ScenePicture : IDisposable
{
    private List<long> _key = [];
    private List<long> _next = [];
    // _key describes the whole scene, not just its cameras.
    private bool _keyWhole;
    private RenderTexture2D _texture;
    // _texture holds the picture of _key.
    private bool _held;

    /// <summary>This frame's scene is the last frame's, so what was drawn of it then (scene views included) still shows it.</summary>
    public bool Still { get; private set; }

    /// <summary>The picture of this frame's scene is held: draw it with <see cref="Draw"/> instead of the renderer.</summary>
    public bool Held => Still && _held;

    /// <summary>Describes the scene the renderer has just collected; see <see cref="Still"/>.</summary>
    public void Update(Renderer3D renderer, RenderSettings settings, UiSystem ui, int width, int height)
    {
        var next = _next;
        next.Clear();
        next.Add((long)width << 32 | (uint)height);
        var cameras = renderer.Cameras;
        next.Add(cameras.Count);
        for (var i = 0; i < cameras.Count; i++) AddCamera(next, cameras[i]);
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not SceneView { IsActiveAndEnabled: true } view) continue;
            next.Add(RuntimeHelpers.GetHashCode(view));
            if (view.Camera is { IsActiveAndEnabled: true } cam) AddCamera(next, cam);
            if (view.RectTransform is { } rt) next.Add(Pair(MathF.Round(rt.ScreenRect.Width), MathF.Round(rt.ScreenRect.Height)));
        }
        var cameraPart = next.Count;
        next.Add(cameraPart);

        var still = _key.Count >= next.Count && Same(next, _key, next.Count);
        if (still)
        {
            AddRest(next, renderer, settings);
            still = _keyWhole && next.Count == _key.Count && Same(next, _key, next.Count);
        }
        (_key, _next) = (next, _key);
        _keyWhole = next.Count > cameraPart + 1;
        Still = still;
        if (!still) _held = false;
    }

    private static bool Same(List<long> a, List<long> b, int count) =>
        CollectionsMarshal.AsSpan(a)[..count].SequenceEqual(CollectionsMarshal.AsSpan(b)[..count]);

    private static void AddCamera(List<long> key, EngineCamera cam)
    {
        key.Add(RuntimeHelpers.GetHashCode(cam));
        AddMatrix(key, cam.Transform.LocalToWorldMatrix);
        key.Add(Pair(cam.FieldOfView, cam.NearClip));
        key.Add(Pair(cam.FarClip, cam.Depth));
        key.Add(Rgba(cam.BackgroundColor));
    }

    private static void AddRest(List<long> key, Renderer3D renderer, RenderSettings settings)
    {
        key.Add(Rgba(settings.AmbientColor) << 32 | Rgba(settings.FogColor));
        key.Add(Pair(settings.Fog ? 1 : 0, settings.FogDensity));
        if (renderer.Sun is { } sun) AddLight(key, sun);
        else key.Add(0);
        var points = renderer.PointLights;
        key.Add(points.Count);
        for (var i = 0; i < points.Count; i++) AddLight(key, points[i]);
        // Merged meshes are rebuilt whenever one of their members changes; their pictures are drawn as they stand.
        key.Add(renderer.BatchChanges);
        var batches = renderer.Batches;
        for (var i = 0; i < batches.Count; i++)
            if (batches[i].Key.Texture is { } t) key.Add(TextureKey(t));
        AddRenderers(key, renderer.Opaque);
        AddRenderers(key, renderer.Translucent);
    }

    private static void AddLight(List<long> key, Light l)
    {
        key.Add(RuntimeHelpers.GetHashCode(l));
        AddMatrix(key, l.Transform.LocalToWorldMatrix);
        key.Add(Rgba(l.Color) << 32 | (uint)BitConverter.SingleToInt32Bits(l.Intensity));
        key.Add(Pair(l.Range, 0));
    }

    private static void AddRenderers(List<long> key, IReadOnlyList<MeshRenderer> renderers)
    {
        key.Add(renderers.Count);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.Material;
            key.Add((long)RuntimeHelpers.GetHashCode(r) << 32 | (uint)r.Primitive << 1 | (m.Unlit ? 1u : 0u));
            AddMatrix(key, r.Transform.LocalToWorldMatrix);
            key.Add(Rgba(m.Color) << 32 | (uint)(m.Texture is { } t ? TextureKey(t) : 0));
            key.Add(Pair(m.TextureScale.X, m.TextureScale.Y));
            key.Add(Pair(m.TextureOffset.X, m.TextureOffset.Y));
        }
    }

    private static long TextureKey(EngineTexture t) => (long)RuntimeHelpers.GetHashCode(t) << 32 | (uint)t.Version;

    private static void AddMatrix(List<long> key, in Matrix4x4 m)
    {
        key.Add(Pair(m.M11, m.M12));
        key.Add(Pair(m.M13, m.M21));
        key.Add(Pair(m.M22, m.M23));
        key.Add(Pair(m.M31, m.M32));
        key.Add(Pair(m.M33, m.M41));
        key.Add(Pair(m.M42, m.M43));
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
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, size.X, size.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Forgets the scene, so the next frame draws it afresh.</summary>
    public void Forget()
    {
        _key.Clear();
        _keyWhole = false;
        _held = false;
        Still = false;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadRenderTexture(_texture);
        _texture = default;
        _held = false;
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
