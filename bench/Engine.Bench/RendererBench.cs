/*
 * Compares two ways of drawing the same 500 shapes in one window. Setup builds the scene as
 * runtime objects and also records each shape's type, colour and matrix in arrays. Engine draws
 * the objects through the host, while Direct replays the arrays with raw Raylib calls. Neither
 * advances the scene, so the recorded matrices keep matching the objects. The host's window must
 * be open before meshes and shaders are made, and must outlive the meshes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Rendering;
using EngineColor = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Bench;


/// <summary>
/// A frame of 500 lit primitives drawn by the engine's renderer (which culls and picks detail by size), against the plain Raylib calls
/// (same shader, meshes, uniforms and matrices) issued directly. Needs a display (Xvfb will do);
/// vsync is off so both measure drawing, not waiting.
/// </summary>
[MemoryDiagnoser]
public unsafe class RendererBench
{
    private const int Count = 500;
    private GameRuntime _runtime = null!;
    private DesktopHost _host = null!;
    private string _dir = null!;
    private PrimitiveMeshes _meshes = null!;
    private Shader _shader;
    private Raylib_cs.Material _material;
    /// <summary>
    /// This array and the three below share one index: entry i describes the object "Shape i".
    /// </summary>
    private readonly Matrix4x4[] _models = new Matrix4x4[Count];
    private readonly PrimitiveType[] _types = new PrimitiveType[Count];
    private readonly Raylib_cs.Color[] _colors = new Raylib_cs.Color[Count];
    private readonly bool[] _keepsWinding = new bool[Count];
    private int _locUv, _locUnlit;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), Seed = 1 });
        _runtime.Log.AddSink(new TransitDrive.Engine.Logging.ConsoleLogSink());
        _host = new DesktopHost(_runtime, new DesktopOptions { VSync = false, TargetFps = 0, MsaaSamples = 0, Audio = false });
        _host.Open();
        // Stops here without a window, since the mesh and shader loading further down needs its
        // graphics context.
        if (!_host.IsOpen) throw new InvalidOperationException("The renderer benchmark needs a display (set DISPLAY, e.g. under Xvfb)");

        var cam = _runtime.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 30, -40);
        // Comes after the position is set, because the direction to the origin depends on where
        // the camera stands.
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        _runtime.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        var materials = new[] { new TransitDrive.Engine.Rendering.Material(EngineColor.Red), new TransitDrive.Engine.Rendering.Material(EngineColor.Green), new TransitDrive.Engine.Rendering.Material(EngineColor.Blue), new TransitDrive.Engine.Rendering.Material(EngineColor.Yellow) };
        for (var i = 0; i < Count; i++)
        {
            var go = _runtime.CreateObject("Shape " + i);
            // Rows of 25, 2.5 apart: shape 30 sits at x = 5 * 2.5 - 30 = -17.5, z = 1 * 2.5 - 20 =
            // -17.5.
            go.Transform.Position = new Vector3(i % 25 * 2.5f - 30, 0.5f, i / 25 * 2.5f - 20);
            go.Transform.EulerAngles = new Vector3(0, i * 7 % 360, 0);
            // Types and materials both repeat every four shapes, so a given type always comes with
            // the same colour.
            var type = (PrimitiveType)(i % 4);
            var mat = materials[i % materials.Length];
            go.AddComponent<MeshRenderer>(m =>
            {
                m.Primitive = type;
                m.Material = mat;
            });
            _types[i] = type;
            _colors[i] = new Raylib_cs.Color(mat.Color.R, mat.Color.G, mat.Color.B, mat.Color.A);
            // Read only after position and rotation are set. It is a snapshot: moving a shape
            // later would change what Engine draws but not what Direct draws.
            _models[i] = CoordinateConversion.ToRaylibModel(go.Transform.LocalToWorldMatrix);
            _keepsWinding[i] = CoordinateConversion.KeepsWinding(go.Transform.LocalToWorldMatrix);
        }

        _meshes = new PrimitiveMeshes();
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(textured: true), Shaders.LitFragment(discardClear: false));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // Looked up once here, so that Direct does not pay for a search by name on each draw.
        _locUv = Raylib.GetShaderLocation(_shader, "uvTransform");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        // The light's direction goes through the same conversion as the camera's vectors, so that
        // it fits the converted model matrices.
        var lightDir = Vector3.Normalize(CoordinateConversion.ToRaylib(_runtime.FindObjectOfType<Light>()!.Transform.Forward));
        // Uniform values stay with the shader program, so the light is set once here and not in
        // every frame.
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDir"), lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), new Vector3(0.37f, 0.39f, 0.45f), ShaderUniformDataType.Vec3);
        // Runs both paths before measuring, so first-use costs fall outside the results for either
        // one.
        for (var i = 0; i < 30; i++)
        {
            Engine();
            Direct();
        }
    }

    [Benchmark(Baseline = true)]
    public void Direct()
    {
        var t = _runtime.FindObjectOfType<Camera>()!.Transform;
        var pos = CoordinateConversion.ToRaylib(t.Position);
        // Camera3D takes a point to look at, not a direction, hence position plus forward. The 60
        // is the vertical field of view in degrees.
        var view = new Camera3D(pos, pos + CoordinateConversion.ToRaylib(t.Forward), CoordinateConversion.ToRaylib(t.Up), 60, CameraProjection.Perspective);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(135, 190, 235, 255));
        Raylib.BeginMode3D(view);
        var uv = new Vector4(1, 1, 0, 0);
        for (var i = 0; i < Count; i++)
        {
            // Raylib's 1 culls back faces and 0 front faces. A transform that flips the winding
            // turns front into back, so culling must swap too or the shape would show its inside.
            Rlgl.SetCullFace(_keepsWinding[i] ? 1 : 0);
            // Maps is a pointer into native memory, so this changes the one shared material in
            // place. It must be written before each DrawMesh, or the shape would take the previous
            // one's colour.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureCache.White;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
            // Both uniforms are sent again for each shape although their values do not change, so
            // a frame bears the cost of 1,000 uploads.
            Raylib.SetShaderValue(_shader, _locUv, uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _locUnlit, 0f, ShaderUniformDataType.Float);
            Raylib.DrawMesh(_meshes[_types[i]], _material, _models[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Calls only the host's draw step, so no simulation time is counted.
    /// </summary>
    [Benchmark]
    public void Engine() => _host.Draw();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Meshes hold graphics resources, so they are released while the host's window still
        // exists. The directory goes last, after the runtime whose preferences path lies in it.
        _meshes.Dispose();
        _host.Dispose();
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}
