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
/// directional light, up to four point lights, ambient light and optional fog.
/// </summary>
public sealed unsafe class Renderer3D : IDisposable
{
    private const int MaxPointLights = 4;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly struct Translucent(MeshRenderer renderer, float distance)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly float Distance = distance;
    }

    private sealed class FarthestFirst : IComparer<Translucent>
    {
        public static readonly FarthestFirst Instance = new();
        public int Compare(Translucent a, Translucent b) => b.Distance.CompareTo(a.Distance);
    }

    private readonly List<EngineCamera> _cameras = [];
    private readonly List<MeshRenderer> _opaque = [];
    private readonly List<MeshRenderer> _translucentSource = [];
    private readonly List<Translucent> _translucent = [];
    private readonly List<Light> _pointLights = [];
    private readonly Vector4[] _pointPosRange = new Vector4[MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[MaxPointLights];
    private readonly PrimitiveMeshes _meshes;
    private readonly Shader _shader;
    private RlMaterial _material;
    private Light? _sun;
    private readonly int _locUv, _locUnlit, _locLightDir, _locLightColor, _locAmbient, _locPointCount,
        _locPointPos, _locPointColor, _locViewPos, _locFogColor, _locFogDensity;

    /// <summary>Needs an open window (a GL context).</summary>
    public Renderer3D(TextureCache textures)
    {
        Textures = textures;
        _meshes = new PrimitiveMeshes();
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locUv = Loc("uvTransform");
        _locUnlit = Loc("unlit");
        _locLightDir = Loc("lightDir");
        _locLightColor = Loc("lightColor");
        _locAmbient = Loc("ambient");
        _locPointCount = Loc("pointCount");
        _locPointPos = Loc("pointPosRange");
        _locPointColor = Loc("pointColor");
        _locViewPos = Loc("viewPos");
        _locFogColor = Loc("fogColor");
        _locFogDensity = Loc("fogDensity");
    }

    public TextureCache Textures { get; }

    /// <summary>Whether the lit shader compiled; Raylib falls back to its default one otherwise.</summary>
    public bool ShaderReady => _shader.Id != Rlgl.GetShaderIdDefault() && _shader.Id != 0;

    /// <summary>Enabled on-screen cameras of active objects from the last <see cref="Collect"/>, lowest depth first.</summary>
    public IReadOnlyList<EngineCamera> Cameras => _cameras;

    /// <summary>Gathers cameras, lights and renderers once a frame, without allocating.</summary>
    public void Collect(GameRuntime runtime)
    {
        _cameras.Clear();
        _opaque.Clear();
        _translucentSource.Clear();
        _pointLights.Clear();
        _sun = null;
        var objects = runtime.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.ActiveInHierarchy || go.IsDestroyed) continue;
            var components = go.Components;
            for (var k = 0; k < components.Count; k++)
            {
                switch (components[k])
                {
                    case MeshRenderer { IsActiveAndEnabled: true } r when r.Material is not null:
                        if (r.Material.Color.A < 255) _translucentSource.Add(r);
                        else _opaque.Add(r);
                        break;
                    case EngineCamera { IsActiveAndEnabled: true, Offscreen: false } c:
                        _cameras.Add(c);
                        break;
                    case Light { IsActiveAndEnabled: true } l:
                        if (l.Type == LightType.Directional) _sun ??= l;
                        else if (_pointLights.Count < MaxPointLights) _pointLights.Add(l);
                        break;
                }
            }
        }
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
        if (_cameras.Count == 0) return;
        SetSceneUniforms(settings);
        foreach (var cam in _cameras) DrawCamera(cam);
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Draws one camera's view into the current target (a render texture, for a UI scene view).</summary>
    public void DrawView(EngineCamera cam, RenderSettings settings)
    {
        SetSceneUniforms(settings);
        DrawCamera(cam);
        Rlgl.SetCullFace(CullBack);
    }

    private void SetSceneUniforms(RenderSettings settings)
    {
        var lightDir = new Vector3(0, -1, 0);
        var lightColor = Vector3.Zero;
        if (_sun is not null)
        {
            var f = CoordinateConversion.ToRaylib(_sun.Transform.Forward);
            if (f.LengthSquared() > 1e-8f) lightDir = Vector3.Normalize(f);
            lightColor = ToVector(_sun.Color) * Math.Max(0, _sun.Intensity);
        }
        Raylib.SetShaderValue(_shader, _locLightDir, lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ToVector(settings.AmbientColor), ShaderUniformDataType.Vec3);

        var count = _pointLights.Count;
        for (var i = 0; i < count; i++)
        {
            var l = _pointLights[i];
            _pointPosRange[i] = new Vector4(CoordinateConversion.ToRaylib(l.Transform.Position), Math.Max(0.001f, l.Range));
            _pointColor[i] = ToVector(l.Color) * Math.Max(0, l.Intensity);
        }
        Raylib.SetShaderValue(_shader, _locPointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector4* p = _pointPosRange) Raylib.SetShaderValueV(_shader, _locPointPos, p, ShaderUniformDataType.Vec4, count);
            fixed (Vector3* c = _pointColor) Raylib.SetShaderValueV(_shader, _locPointColor, c, ShaderUniformDataType.Vec3, count);
        }
        Raylib.SetShaderValue(_shader, _locFogColor, ToVector(settings.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogDensity, settings.Fog ? Math.Max(0, settings.FogDensity) : 0f, ShaderUniformDataType.Float);
    }

    private void DrawCamera(EngineCamera cam)
    {
        var t = cam.Transform;
        var position = CoordinateConversion.ToRaylib(t.Position);
        var view = new Camera3D(position, position + CoordinateConversion.ToRaylib(t.Forward),
            CoordinateConversion.ToRaylib(t.Up), Math.Clamp(cam.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        var near = Math.Max(0.001f, cam.NearClip);
        Rlgl.SetClipPlanes(near, Math.Max(near * 2, cam.FarClip));
        Raylib.SetShaderValue(_shader, _locViewPos, position, ShaderUniformDataType.Vec3);

        Raylib.BeginMode3D(view);
        foreach (var r in _opaque) DrawRenderer(r);
        if (_translucentSource.Count > 0)
        {
            var eye = t.Position;
            _translucent.Clear();
            foreach (var r in _translucentSource)
                _translucent.Add(new Translucent(r, Vector3.DistanceSquared(eye, r.Transform.Position)));
            _translucent.Sort(FarthestFirst.Instance);
            // See-through surfaces test depth but do not hide each other.
            Rlgl.DisableDepthMask();
            foreach (var item in _translucent) DrawRenderer(item.Renderer);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var m = r.Material;
        var model = r.Transform.LocalToWorldMatrix;
        if (r.Primitive == PrimitiveType.Plane) FlattenPlane(ref model);
        Rlgl.SetCullFace(CoordinateConversion.KeepsWinding(model) ? CullBack : CullFront);

        var tex = m.Texture is null ? TextureCache.White : Textures.Get(m.Texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        var uv = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y);
        Raylib.SetShaderValue(_shader, _locUv, uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _locUnlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.DrawMesh(_meshes[r.Primitive], _material, CoordinateConversion.ToRaylibModel(model));
    }

    /// <summary>A plane has no thickness, so a zero y scale is allowed; give it a unit normal axis so lighting still works.</summary>
    private static void FlattenPlane(ref Matrix4x4 m)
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

    internal static RlColor ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    public void Dispose()
    {
        _meshes.Dispose();
        // UnloadMaterial also frees the shader and any non-default texture; the cache owns those.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureCache.White;
        Raylib.UnloadMaterial(_material);
        _material = default;
    }
}
