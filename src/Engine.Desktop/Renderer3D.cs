using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using EngineCamera = TransitDrive.Engine.Rendering.Camera;
using EngineColor = TransitDrive.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Draws every enabled camera's view of the active mesh renderers with one lit shader: a
/// directional light, up to four point lights, ambient light and optional fog. Static renderers
/// are merged into a few meshes (<see cref="StaticBatches"/>); what lies outside a camera's view
/// is skipped; the rest is drawn grouped by texture and material so state changes stay few.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private const int MaxPointLights = 4;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly List<EngineCamera> _cameras = [];
    private readonly List<MeshRenderer> _opaque = [];
    private readonly List<MeshRenderer> _translucentSource = [];
    private readonly List<Light> _pointLights = [];
    private readonly Vector4[] _pointPosRange = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    private readonly List<MeshRenderer> _later = [];
    private float[] _keys = new float[256];
    private object[] _items = new object[256];
    private Rendering.Texture2D?[] _looks = new Rendering.Texture2D?[16];
    private readonly PrimitiveMeshes _meshes;
    private readonly StaticBatches _batches;
    private readonly DynamicBatches _dynamic = new();
    // Builds of the lit shader: surfaces that cannot show through never discard, so software GL
    // can skip shading what is already hidden, and see-through pictures use the one that does;
    // each with and without a texture (most of the town has none), for boxes and planes with the
    // light worked out per vertex or not, and for small shapes with the fog worked out per vertex
    // or not. Sixteen without point lights and four with them, each made when first drawn with
    // (the four plain ones with the renderer); see Pick for their order.
    private readonly Program?[] _withoutPoints = new Program?[16];
    private Program?[]? _withPoints;
    // Those for this frame's lights.
    private Program?[] _programs;
    // What a build made in the middle of a frame needs to catch up on.
    private RenderSettings? _settings;
    private Vector3 _viewPos;
    private RlMaterial _material;
    private Light? _sun;
    private int _cull;

    private const int MaxOccluders = 32;
    private readonly Occlusion _occlusion = new();
    private readonly float[] _occluderScores = new float[MaxOccluders];
    private readonly int[] _occluderPick = new int[MaxOccluders];

    // The view being drawn: where from, and how many pixels a radian spans at the picture's centre.
    private Vector3 _eye;
    private float _pixelsPerRadian = 1f;

    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int Uv, Unlit, LightDir, LightColor, Ambient, PointCount, PointPos, PointColor, ViewPos, FogColor, FogDensity;

        // Last values sent, so repeated ones are not sent again.
        public Vector4 LastUv;
        public float LastUnlit;

        public Program(bool discardClear, bool textured, bool pointLights, bool faceted, bool vertexFog)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(textured, faceted, vertexFog, pointLights),
                Shaders.LitFragment(discardClear, textured, pointLights, faceted, vertexFog));
            Uv = Loc("uvTransform");
            Unlit = Loc("unlit");
            LightDir = Loc("lightDir");
            LightColor = Loc("lightColor");
            Ambient = Loc("ambient");
            PointCount = Loc("pointCount");
            PointPos = Loc("pointPosRange");
            PointColor = Loc("pointColor");
            ViewPos = Loc("viewPos");
            FogColor = Loc("fogColor");
            FogDensity = Loc("fogDensity");
        }

        public bool Ready => Shader.Id != Rlgl.GetShaderIdDefault() && Shader.Id != 0;

        private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

        public void Forget()
        {
            LastUv = new Vector4(float.NaN);
            LastUnlit = float.NaN;
        }

        public void SetUv(Vector4 uv)
        {
            if (uv == LastUv) return;
            LastUv = uv;
            Raylib.SetShaderValue(Shader, Uv, uv, ShaderUniformDataType.Vec4);
        }

        public void SetUnlit(bool unlit)
        {
            var v = unlit ? 1f : 0f;
            if (v == LastUnlit) return;
            LastUnlit = v;
            Raylib.SetShaderValue(Shader, Unlit, v, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Needs an open window (a GL context).</summary>
    public Renderer3D(TextureCache textures)
    {
        Textures = textures;
        _meshes = new PrimitiveMeshes();
        _batches = new StaticBatches(_meshes);
        _programs = _withoutPoints;
        // The plain builds up front, so a failure to compile shows at once; the rest when first drawn with.
        for (var i = 0; i < 4; i++) _withoutPoints[i] = Make(i, pointLights: false);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Pick(cutout: true, textured: true).Shader;
    }

    public TextureCache Textures { get; }

    /// <summary>Whether the lit shader compiled; Raylib falls back to its default one otherwise.</summary>
    public bool ShaderReady => Made.All(p => p.Ready);

    private IEnumerable<Program> Made => _withoutPoints.Concat(_withPoints ?? []).OfType<Program>();

    /// <summary>Enabled on-screen cameras of active objects from the last <see cref="Collect"/>, lowest depth first.</summary>
    public IReadOnlyList<EngineCamera> Cameras => _cameras;

    /// <summary>
    /// Metres beyond which nothing is drawn, whatever a camera's far clip; infinite by default. Short
    /// of infinite, a fogged scene thickens its fog to hide the edge (nine tenths fog at the limit).
    /// </summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    // What the last Collect gathered besides the cameras, for ScenePicture to tell a scene that stands still.
    internal IReadOnlyList<MeshRenderer> Opaque => _opaque;
    internal IReadOnlyList<MeshRenderer> Translucent => _translucentSource;
    internal IReadOnlyList<Light> PointLights => _pointLights;
    internal Light? Sun => _sun;
    internal IReadOnlyList<StaticBatches.Batch> Batches => _batches.All;
    internal int BatchChanges => _batches.Changes;

    /// <summary>Draw calls of the last <see cref="Draw"/>, merged meshes included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Of <see cref="DrawCalls"/>, those of merged meshes.</summary>
    public int MergedDrawCalls { get; private set; }

    public long MergedVertices { get; private set; }

    /// <summary>Vertices sent by the last <see cref="Draw"/>.</summary>
    public long Vertices { get; private set; }

    /// <summary>Merged meshes and the static renderers in them.</summary>
    public (int Meshes, int Members) Merged
    {
        get
        {
            var n = 0;
            foreach (var b in _batches.All) n += b.Members.Count;
            return (_batches.All.Count, n);
        }
    }

    /// <summary>
    /// Gathers cameras, lights and renderers once a frame from the runtime's list of live ones,
    /// in the order the scene made them, without allocating once the scene is merged.
    /// </summary>
    public void Collect(GameRuntime runtime)
    {
        _cameras.Clear();
        _opaque.Clear();
        _translucentSource.Clear();
        _pointLights.Clear();
        _sun = null;
        var live = runtime.Local<DrawList>();
        _batches.BeginFrame();
        var renderers = live.Renderers.Items;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Destroyed this frame: absent at once, though listed until its teardown.
            if (!r.IsActiveAndEnabled || r.Material is null) continue;
            if (r.Static && !_batches.Report(r)) continue;
            if (r.Material.Color.A < 255) _translucentSource.Add(r);
            else _opaque.Add(r);
        }
        var cameras = live.Cameras.Items;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i] is { IsActiveAndEnabled: true, Offscreen: false } c) _cameras.Add(c);
        var lights = live.Lights.Items;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (!l.IsActiveAndEnabled) continue;
            if (l.Type == LightType.Directional) _sun ??= l;
            else if (_pointLights.Count < MaxPointLights) _pointLights.Add(l);
        }
        _batches.EndFrame();
        // Insertion sort: stable (creation order breaks ties) and allocation-free for a handful of cameras.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    /// <summary>Draws each collected camera's view; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderSettings settings)
    {
        DrawCalls = 0;
        MergedDrawCalls = 0;
        MergedVertices = 0;
        Vertices = 0;
        if (_cameras.Count == 0) return;
        BeginPrograms(settings);
        foreach (var cam in _cameras) DrawCamera(cam);
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Draws one camera's view into the current target (a render texture, for a UI scene view).</summary>
    public void DrawView(EngineCamera cam, RenderSettings settings)
    {
        BeginPrograms(settings);
        DrawCamera(cam);
        Rlgl.SetCullFace(CullBack);
    }

    private void BeginPrograms(RenderSettings settings)
    {
        _programs = _pointLights.Count == 0 ? _withoutPoints : _withPoints ??= new Program?[4];
        _settings = settings;
        foreach (var p in _programs)
        {
            if (p is null) continue;
            SetSceneUniforms(p, settings);
            // Send the first values of a frame afresh rather than trust what was left from the last.
            p.Forget();
        }
        _cull = -1;
    }

    /// <summary>
    /// The build for a draw. Point lights vary over a triangle and are worked out per fragment,
    /// so with them there are neither faceted nor vertex-fog builds.
    /// </summary>
    private Program Pick(bool cutout, bool textured, bool faceted = false, bool vertexFog = false)
    {
        var points = !ReferenceEquals(_programs, _withoutPoints);
        var i = (cutout ? 2 : 0) + (textured ? 1 : 0) + (points ? 0 : (faceted ? 4 : 0) + (vertexFog ? 8 : 0));
        return _programs[i] ??= Make(i, points);
    }

    private Program Make(int i, bool pointLights)
    {
        var p = new Program(discardClear: (i & 2) != 0, textured: (i & 1) != 0, pointLights, faceted: (i & 4) != 0, vertexFog: (i & 8) != 0);
        if (_settings is not null)
        {
            SetSceneUniforms(p, _settings);
            Raylib.SetShaderValue(p.Shader, p.ViewPos, _viewPos, ShaderUniformDataType.Vec3);
        }
        p.Forget();
        return p;
    }

    /// <summary>
    /// Largest side, in metres, of a shape whose fog is worked out at its corners: blending it
    /// between them stays within about half a level of the exact fog at the town's density.
    /// </summary>
    internal const float VertexFogSpan = 40f;

    internal static bool FogsPerVertex(in Matrix4x4 model) =>
        MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared()))
        <= VertexFogSpan * VertexFogSpan;

    private void SetSceneUniforms(Program p, RenderSettings settings)
    {
        var lightDir = new Vector3(0, -1, 0);
        var lightColor = Vector3.Zero;
        if (_sun is not null)
        {
            var f = CoordinateConversion.ToRaylib(_sun.Transform.Forward);
            if (f.LengthSquared() > 1e-8f) lightDir = Vector3.Normalize(f);
            lightColor = ToVector(_sun.Color) * Math.Max(0, _sun.Intensity);
        }
        Raylib.SetShaderValue(p.Shader, p.LightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(p.Shader, p.Ambient, ToVector(settings.AmbientColor), ShaderUniformDataType.Vec3);

        var count = _pointLights.Count;
        for (var i = 0; i < count; i++)
        {
            var l = _pointLights[i];
            _pointPosRange[i] = new Vector4(CoordinateConversion.ToRaylib(l.Transform.Position), Math.Max(0.001f, l.Range));
            _pointColor[i] = ToVector(l.Color) * Math.Max(0, l.Intensity);
        }
        Raylib.SetShaderValue(p.Shader, p.PointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector4* pp = _pointPosRange) Raylib.SetShaderValueV(p.Shader, p.PointPos, pp, ShaderUniformDataType.Vec4, count);
            fixed (Vector3* c = _pointColor) Raylib.SetShaderValueV(p.Shader, p.PointColor, c, ShaderUniformDataType.Vec3, count);
        }
        Raylib.SetShaderValue(p.Shader, p.FogColor, ToVector(settings.FogColor), ShaderUniformDataType.Vec3);
        var density = settings.Fog ? Math.Max(0, settings.FogDensity) : 0f;
        // exp(-(d·D)²) = 0.1 at the draw distance D.
        if (settings.Fog && float.IsFinite(DrawDistance)) density = Math.Max(density, 1.517f / DrawDistance);
        Raylib.SetShaderValue(p.Shader, p.FogDensity, density, ShaderUniformDataType.Float);
    }

    private void DrawCamera(EngineCamera cam)
    {
        var t = cam.Transform;
        var eye = t.Position;
        var position = CoordinateConversion.ToRaylib(eye);
        var fov = Math.Clamp(cam.FieldOfView, 1f, 179f);
        var view = new Camera3D(position, position + CoordinateConversion.ToRaylib(t.Forward),
            CoordinateConversion.ToRaylib(t.Up), fov, CameraProjection.Perspective);
        var near = Math.Max(0.001f, cam.NearClip);
        var far = Math.Max(near * 2, MathF.Min(cam.FarClip, DrawDistance));
        Rlgl.SetClipPlanes(near, far);
        _viewPos = position;
        foreach (var p in _programs)
            if (p is not null) Raylib.SetShaderValue(p.Shader, p.ViewPos, position, ShaderUniformDataType.Vec3);
        var w = Rlgl.GetFramebufferWidth();
        var h = Rlgl.GetFramebufferHeight();
        var frustum = new Frustum(eye, t.Forward, t.Up, fov, w > 0 && h > 0 ? (float)w / h : 1f, near, far);
        _eye = eye;
        _pixelsPerRadian = Math.Max(1, h) / (2f * MathF.Tan(fov * MathF.PI / 360f));
        _occlusion.Begin(eye, t.Forward, t.Up, fov, w > 0 && h > 0 ? (float)w / h : 1f, near);
        AddOccluders(frustum, eye);

        Raylib.BeginMode3D(view);
        // Solid shapes first, nearest first, so what they hide is never shaded. Then flat layers in
        // the order the scene made them (a lawn a few millimetres above a plaza must still win where
        // depth cannot tell them apart), then see-through pictures over what they lie on.
        var batches = _batches.All;
        var n = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Key.Translucent || b.Key.Flat || b.Cutout || !Seen(frustum, b)) continue;
            Add(ref n, Nearest(eye, b), b);
        }
        _later.Clear();
        _dynamic.Begin();
        foreach (var r in _opaque)
        {
            var model = StaticBatches.Model(r);
            Frustum.UnitBounds(model, out var c, out var e);
            // Traffic and people in the streets behind the buildings are left out too.
            if (!frustum.Intersects(c, e) || _occlusion.Hides(c, e)) continue;
            // A shape too big for fog per vertex is drawn on its own, with the fog per fragment.
            if (r.Primitive == PrimitiveType.Plane || !IsSolid(r.Material) || !FogsPerVertex(model)) _later.Add(r);
            else _dynamic.Add(_meshes.For(r.Primitive, model), model, r.Material, r.Primitive == PrimitiveType.Box);
        }
        // The moving shapes are mostly near the eye (the player's vehicle first of all), so they go first.
        DrawDynamic();
        DrawSorted(n);
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Key.Translucent && (b.Key.Flat || b.Cutout) && Seen(frustum, b)) DrawBatch(b);
        }
        // Grouped by texture in the order textures first appear, creation order within.
        n = 0;
        var looks = 0;
        foreach (var r in _later)
        {
            var tex = r.Material.Texture;
            var rank = 0;
            while (rank < looks && !ReferenceEquals(_looks[rank], tex)) rank++;
            if (rank == looks)
            {
                if (looks == _looks.Length) Array.Resize(ref _looks, looks * 2);
                _looks[looks++] = tex;
            }
            Add(ref n, rank * 65536f + n, r);
        }
        DrawSorted(n);
        Array.Clear(_looks, 0, looks);
        _later.Clear();

        // See-through surfaces test depth but do not hide each other. Merged ones (blob shadows on
        // the ground under everything else) go first; then the rest, farthest first.
        Rlgl.DisableDepthMask();
        n = 0;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Key.Translucent || !Seen(frustum, b)) continue;
            Add(ref n, -Vector3.DistanceSquared(eye, b.Center) - (b.Key.Flat ? float.MaxValue : 0f), b);
        }
        foreach (var r in _translucentSource)
        {
            Frustum.UnitBounds(StaticBatches.Model(r), out var c, out var e);
            if (!frustum.Intersects(c, e)) continue;
            Add(ref n, -Vector3.DistanceSquared(eye, r.Transform.Position), r);
        }
        DrawSorted(n);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private bool Seen(in Frustum frustum, StaticBatches.Batch b) => frustum.Intersects(b.Center, b.Extents) && !_occlusion.Hides(b.Center, b.Extents);

    /// <summary>
    /// The buildings that hide the most of the view (the biggest for their distance, in view),
    /// into the coarse picture of what is hidden.
    /// </summary>
    private void AddOccluders(in Frustum frustum, Vector3 eye)
    {
        var occluders = _batches.Occluders;
        var n = 0;
        for (var i = 0; i < occluders.Count; i++)
        {
            var o = occluders[i];
            if (!frustum.Intersects(o.Center, o.Extents)) continue;
            var score = -o.Extents.Length() / MathF.Max(1f, Distance(eye, o.Center, o.Extents));
            // Kept sorted, best first; the worst drops off the end.
            if (n == MaxOccluders && score >= _occluderScores[n - 1]) continue;
            var j = n < MaxOccluders ? n++ : n - 1;
            while (j > 0 && _occluderScores[j - 1] > score)
            {
                _occluderScores[j] = _occluderScores[j - 1];
                _occluderPick[j] = _occluderPick[j - 1];
                j--;
            }
            _occluderScores[j] = score;
            _occluderPick[j] = i;
        }
        for (var i = 0; i < n; i++) _occlusion.AddBox(occluders[_occluderPick[i]].Model);
    }

    private void Add(ref int n, float key, object item)
    {
        if (n == _keys.Length)
        {
            Array.Resize(ref _keys, n * 2);
            Array.Resize(ref _items, n * 2);
        }
        _keys[n] = key;
        _items[n++] = item;
    }

    /// <summary>Draws the first <paramref name="n"/> queued items by ascending key and empties the queue.</summary>
    private void DrawSorted(int n)
    {
        Array.Sort(_keys, _items, 0, n);
        for (var i = 0; i < n; i++)
        {
            if (_items[i] is MeshRenderer r) DrawRenderer(r);
            else DrawBatch((StaticBatches.Batch)_items[i]);
        }
        Array.Clear(_items, 0, n);
    }

    /// <summary>
    /// How near a merged mesh's nearest member comes to the eye: a mesh's own bounds can hold the
    /// eye (the hills round the town) and would put it before the buildings that hide most of it.
    /// </summary>
    private static float Nearest(Vector3 eye, StaticBatches.Batch b)
    {
        var parts = b.Parts;
        var nearest = float.MaxValue;
        for (var i = 0; i < parts.Count; i++) nearest = MathF.Min(nearest, Distance(eye, parts[i].Center, parts[i].Extents));
        return parts.Count == 0 ? Distance(eye, b.Center, b.Extents) : nearest;
    }

    /// <summary>Distance from the eye to the nearest point of a box.</summary>
    private static float Distance(Vector3 eye, Vector3 center, Vector3 extents) =>
        Vector3.Max(Vector3.Abs(eye - center) - extents, Vector3.Zero).Length();

    private static bool IsSolid(Rendering.Material m) => m.Color.A == 255 && TextureAlpha.IsOpaque(m.Texture);

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.Material;
        var model = StaticBatches.Model(r);
        SetCull(CoordinateConversion.KeepsWinding(model) ? CullBack : CullFront);
        var tex = m.Texture is null ? TextureCache.White : Textures.Get(m.Texture);
        var p = Pick(!IsSolid(m), m.Texture is not null, r.Primitive is PrimitiveType.Box or PrimitiveType.Plane, FogsPerVertex(model));
        _material.Shader = p.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        p.SetUv(new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y));
        p.SetUnlit(m.Unlit);
        ref var mesh = ref _meshes.For(r.Primitive, model);
        Raylib.DrawMesh(mesh, _material, CoordinateConversion.ToRaylibModel(model));
        DrawCalls++;
        Vertices += mesh.VertexCount;
    }

    private void DrawBatch(StaticBatches.Batch b)
    {
        // Far away, a copy with fewer facets on its round shapes looks the same.
        var level = b.At(Distance(_eye, b.Center, b.Extents), _pixelsPerRadian);
        if (level is null || level.Meshes.Count == 0) return;
        SetCull(CullBack);
        var tex = b.Key.Texture is null ? TextureCache.White : Textures.Get(b.Key.Texture);
        var p = Pick(b.Key.Translucent || b.Cutout, b.Key.Texture is not null, b.Faceted, b.Small);
        _material.Shader = p.Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        // Colours and tiling are in the merged vertices.
        p.SetUv(new Vector4(1, 1, 0, 0));
        p.SetUnlit(b.Key.Unlit);
        foreach (var mesh in level.Meshes)
        {
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            DrawCalls++;
            MergedDrawCalls++;
        }
        MergedVertices += level.VertexCount;
        Vertices += level.VertexCount;
    }

    private void DrawDynamic()
    {
        SetCull(CullBack);
        var groups = _dynamic.Groups;
        for (var k = 0; k < groups.Count; k++)
        {
            var g = groups[k];
            if (g.Used == 0) continue;
            var p = Pick(false, g.Texture is not null, g.Faceted, vertexFog: true);
            _material.Shader = p.Shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = g.Texture is null ? TextureCache.White : Textures.Get(g.Texture);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
            // Colours and tiling are in the vertices, as in merged meshes.
            p.SetUv(new Vector4(1, 1, 0, 0));
            p.SetUnlit(g.Unlit);
            for (var i = 0; i < g.Used; i++)
            {
                var chunk = g.Chunks[i];
                if (chunk.TriangleCount == 0) continue;
                DynamicBatches.Update(chunk);
                Raylib.DrawMesh(chunk, _material, Matrix4x4.Identity);
                DrawCalls++;
                Vertices += chunk.VertexCount;
            }
        }
    }

    private void SetCull(int face)
    {
        if (face == _cull) return;
        _cull = face;
        Rlgl.SetCullFace(face);
    }

    /// <summary>A plane has no thickness, so a zero y scale is allowed; give it a unit normal axis so lighting still works.</summary>
    internal static void FlattenPlane(ref Matrix4x4 m)
    {
        var y = new Vector3(m.M21, m.M22, m.M23);
        if (y.LengthSquared() > 1e-12f) return;
        var n = Vector3.Cross(new Vector3(m.M31, m.M32, m.M33), new Vector3(m.M11, m.M12, m.M13));
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        m.M21 = n.X;
        m.M22 = n.Y;
        m.M23 = n.Z;
    }

    /// <summary>
    /// Draws a box with each build of the lit shader, solid and see-through, with depth written
    /// and not, into <paramref name="target"/>: Mesa's software renderer compiles a variant for
    /// each on first use in a picture of that kind (a scene view's: the shop's turning bus),
    /// tens of milliseconds that would otherwise fall in the frame such a view first shows.
    /// <paramref name="textured"/> is sampled as the scene's pictures are (repeated, with levels).
    /// </summary>
    public void WarmUp(RenderTexture2D target, Rendering.Texture2D textured, RenderSettings settings)
    {
        // Every build a level may pick, made now rather than on its first use in a frame.
        _programs = _withoutPoints;
        for (var i = 0; i < _programs.Length; i++) _programs[i] ??= Make(i, pointLights: false);
        foreach (var p in _programs)
        {
            SetSceneUniforms(p!, settings);
            p!.Forget();
        }
        // The target's size stays rlgl's after it is done with, where the next view's frustum reads it.
        var width = Rlgl.GetFramebufferWidth();
        var height = Rlgl.GetFramebufferHeight();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RlColor.Black);
        Raylib.BeginMode3D(new Camera3D(new Vector3(0, 0, 3), Vector3.Zero, Vector3.UnitY, 45, CameraProjection.Perspective));
        var tex = Textures.Get(textured);
        ref var box = ref _meshes[PrimitiveType.Box];
        foreach (var depthWritten in (ReadOnlySpan<bool>)[true, false])
        {
            if (depthWritten) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
            for (var i = 0; i < _programs.Length; i++)
            {
                var p = _programs[i]!;
                _material.Shader = p.Shader;
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = (i & 1) != 0 ? tex : TextureCache.White;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = depthWritten ? RlColor.White : new RlColor(255, 255, 255, 128);
                p.SetUv(new Vector4(1, 1, 0, 0));
                p.SetUnlit(false);
                foreach (var face in (ReadOnlySpan<int>)[CullBack, CullFront])
                {
                    Rlgl.SetCullFace(face);
                    Raylib.DrawMesh(box, _material, Matrix4x4.Identity);
                }
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        FramebufferSize.Set(width, height);
    }

    internal static RlColor ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        _batches.Dispose();
        _dynamic.Dispose();
        _meshes.Dispose();
        // UnloadMaterial also frees its shader and any non-default texture; the cache owns the textures.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureCache.White;
        var kept = _withoutPoints[3]!.Shader;
        _material.Shader = kept;
        Raylib.UnloadMaterial(_material);
        foreach (var p in Made)
            if (p.Shader.Id != kept.Id) Raylib.UnloadShader(p.Shader);
        _material = default;
    }
}
