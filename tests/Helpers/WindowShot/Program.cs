using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using EngineColor = TransitDrive.Engine.Rendering.Color;
using EngineImage = TransitDrive.Engine.UI.Image;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;
using TransitDrive.Tests.Support;

// Draws a small known scene in a real window and saves it, for the window test to inspect.
// It runs as its own process so a crash in the native graphics stack fails one test, not the run.
// Exit codes: 0 saved, 2 usage, 3 no display, 4 the screenshot could not be written.
// SCENE: "known" (default); "late": the same, in a window opened ahead of its host, built after
// three frames without a camera; "merge" with "static" or "loose" draws scenery merged or object by
// object; "change" with "static" or "loose" draws scenery, then moves, hides, destroys,
// repaints, switches off, shows, reparents, restyles and adds some of it ("loose" builds the changed state directly, for comparison; "moving" draws
// it object by object, then changes it between frames); "far" with "static" or "loose" draws an
// avenue of trees and drums running out hundreds of metres, merged or object by object; "wall" the
// same with a wall across it, split by a narrow gap, hiding most of what is behind ("moving": only
// the wall merged); "lamp" a grey floor seen from above with a point light low over its -X half
// ("lamp off": the light switched off after three frames). A last
// "white" gives every material without a picture a plain white one. "glyphs": a white right-pointing
// triangle, one of the fonts' last glyphs, on black: regular on the left half, bold on the right.
// "taps": a button over the whole window, clicked and the space bar struck through the X server
// (a press and its release sent together, two clicks sent together, then a press held over frames);
// prints "PHASE clicks N keys M" for each, exit 5 when the server takes no sent input. "still":
// a flat picture left as it is for 20 frames, then recoloured for one; prints "still N changed M",
// the pictures drawn in each part. "reload": the textured scenery loaded as a scene, then a scene
// with a camera only; prints "textures N left M", the 3D pictures held after each. "frozen": the
// known scene under a see-through panel whose colour flickers every frame (so the flat layers are
// drawn again each time), left standing, then with the camera moved, the window made smaller and a
// shape recoloured, each stood for 30 frames; prints "PHASE scenes N pictures M" for each, the 3D
// scenes and whole pictures drawn, and saves OUTPUT-PHASE.png as it then stands, beside
// OUTPUT-PHASE-drawn.png with the scene drawn afresh ("drawn" alone: as it first stood). "cap",
// "scale", "resize" and "text": the display choices (DisplayModes.cs). "mirror": the known scene
// with two pictures of a second camera over it, one drawn every frame and one small every third
// frame; prints "every N slow M size WxH", the pictures each drew in 30 frames and the slow one's size.
if (args.Length is < 1 or > 4)
{
    Console.Error.WriteLine("usage: WindowShot OUTPUT.png [known | late | merge static|loose [white] | change static|loose|moving [white] | far static|loose | wall static|loose|moving | lamp [off] | glyphs | taps | reload | frozen | mirror | cap N | scale | resize | text SIZE]");
    return 2;
}
var scene = args.Length > 1 ? args[1] : "known";
var merged = args.Length > 2 && args[2] == "static";
var moving = args.Length > 2 && args[2] == "moving";
var dir = Directory.CreateTempSubdirectory("td-windowshot-").FullName;
AppDomain.CurrentDomain.ProcessExit += (_, _) =>
{
    try
    {
        Directory.Delete(dir, recursive: true);
    }
    catch (IOException)
    {
    }
};
var rt = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(dir, "prefs.json") });
rt.Log.AddSink(new TransitDrive.Engine.Logging.ConsoleLogSink());
if (DisplayModes.Handles(scene)) return DisplayModes.Run(args, rt);
Scenery? scenery = null;
Light? lamp = null;
Taps? taps = null;
SceneView? everyView = null, slowView = null;
if (scene is "known" or "frozen") Scene.Build(rt);
else if (scene == "mirror") (everyView, slowView) = Scene.BuildMirrors(rt);
else if (scene == "taps") taps = Taps.Build(rt);
else if (scene == "still") Glyphs.Build(rt);
else if (scene == "lamp") lamp = Scene.BuildLamp(rt);
else if (scene == "glyphs") Glyphs.Build(rt);
else if (scene == "far") Avenue.Build(rt, merged);
else if (scene == "wall") Avenue.BuildWall(rt, merged, wallMerged: merged || moving);
else if (scene == "reload")
{
    rt.Scenes.Register("Scenery", r => Scenery.Build(r, merged: false, changed: false));
    rt.Scenes.Register("Bare", r => r.CreateObject("Camera").AddComponent<Camera>().BackgroundColor = Scene.Background);
    rt.Scenes.LoadImmediately("Scenery");
}
else if (scene != "late") scenery = Scenery.Build(rt, merged, changed: scene == "change" && !merged && !moving, white: args.Length > 3 && args[3] == "white");
var options = new DesktopOptions { Width = 640, Height = 360, VSync = false, Audio = false, MsaaSamples = scene is "known" or "late" ? 4 : 0 };
using (var host = scene == "late" ? new DesktopHost(rt, DesktopWindow.Open(options)) : new DesktopHost(rt, options))
{
    host.Open();
    if (!host.IsOpen) return 3;
    for (var i = 0; i < 3; i++) host.RunFrame(1f / 60f);
    if (taps is not null) return taps.Run(host);
    if (everyView is not null && slowView is not null)
    {
        var (every, slow) = (everyView.Renders, slowView.Renders);
        // The camera moves each frame, as a mirror's does on a moving vehicle: a scene standing still keeps its pictures.
        var mirror = slowView.Camera!.Transform;
        for (var i = 0; i < 30; i++)
        {
            mirror.Position += new Vector3(0.01f, 0f, 0f);
            host.RunFrame(1f / 60f);
        }
        var (w, h) = host.SceneViews!.SizeOf(slowView);
        Console.WriteLine($"every {everyView.Renders - every} slow {slowView.Renders - slow} size {w}x{h}");
    }
    if (scene == "frozen") Frozen.Run(rt, host, args[0]);
    if (scene == "still")
    {
        var drawn = host.PicturesDrawn;
        for (var i = 0; i < 20; i++) host.RunFrame(1f / 60f);
        var still = host.PicturesDrawn - drawn;
        rt.Find("Regular")!.GetComponent<Text>()!.Color = new EngineColor(255, 0, 0);
        host.RunFrame(1f / 60f);
        Console.WriteLine($"still {still} changed {host.PicturesDrawn - drawn - still}");
    }
    if (scene == "reload")
    {
        var before = host.Renderer!.Textures.Count;
        rt.Scenes.LoadImmediately("Bare");
        for (var i = 0; i < 3; i++) host.RunFrame(1f / 60f);
        Console.WriteLine($"textures {before} left {host.Renderer.Textures.Count}");
    }
    if (scene == "late")
    {
        Scene.Build(rt);
        for (var i = 0; i < 3; i++) host.RunFrame(1f / 60f);
    }
    if (lamp is not null && args.Length > 2 && args[2] == "off")
    {
        lamp.Enabled = false;
        host.RunFrame(1f / 60f);
    }
    if (scene == "change" && (merged || moving))
    {
        scenery!.Change(rt);
        host.RunFrame(1f / 60f);
    }
    if (host.RenderSize != rt.UI.ScreenSize)
    {
        Console.Error.WriteLine($"render size {host.RenderSize} but UI screen size {rt.UI.ScreenSize}");
        return 4;
    }
    if (!host.SaveScreenshot(args[0])) return 4;
}
rt.Dispose();
return 0;

/// <summary>Counts what reaches the game of taps and holds sent to the window through the X server.</summary>
internal sealed class Taps
{
    private GameRuntime _rt = null!;
    private int _clicks;
    private int _keys;

    public static Taps Build(GameRuntime rt)
    {
        var taps = new Taps { _rt = rt };
        var canvas = rt.CreateCanvas("Taps");
        var target = rt.CreateUiObject("Target", canvas, r => r.Stretch());
        target.AddComponent<EngineImage>().Color = new EngineColor(40, 90, 160);
        target.AddComponent<Button>().OnClick.AddListener(() => taps._clicks++);
        return taps;
    }

    public int Run(DesktopHost host)
    {
        using var input = XTestInput.Open(out var problem);
        if (input is null)
        {
            Console.Error.WriteLine($"no input can be sent: {problem}");
            return 5;
        }
        var at = Raylib_cs.Raylib.GetWindowPosition();
        input.MovePointer((int)at.X + Raylib_cs.Raylib.GetScreenWidth() / 2, (int)at.Y + Raylib_cs.Raylib.GetScreenHeight() / 2);
        Frames(host, 3);

        Phase(host, "tap", () => Tap(input));
        // Buttons only: GLFW on X11 takes a key's release and press within 20 ms for a key repeat.
        Phase(host, "double", () =>
        {
            for (var i = 0; i < 2; i++)
            {
                input.Button(true);
                input.Button(false);
            }
            input.Sync();
        });
        Phase(host, "held", () =>
        {
            input.Button(true);
            input.Key(XTestInput.Space, true);
            input.Sync();
            Frames(host, 4);
            input.Button(false);
            input.Key(XTestInput.Space, false);
            input.Sync();
        });
        return 0;
    }

    private static void Tap(XTestInput input)
    {
        input.Button(true);
        input.Button(false);
        input.Key(XTestInput.Space, true);
        input.Key(XTestInput.Space, false);
        input.Sync();
    }

    private void Phase(DesktopHost host, string name, Action send)
    {
        (_clicks, _keys) = (0, 0);
        send();
        Frames(host, 8);
        Console.WriteLine($"{name} clicks {_clicks} keys {_keys}");
    }

    private void Frames(DesktopHost host, int count)
    {
        for (var i = 0; i < count; i++)
        {
            host.RunFrame(1f / 60f);
            if (_rt.Input.GetKeyDown(TransitDrive.Engine.Input.Key.Space)) _keys++;
        }
    }
}

internal static class Glyphs
{
    /// <summary>Among the last characters the atlases hold, so in their last row of glyphs.</summary>
    public const string Last = "\u25B6";

    public static void Build(GameRuntime rt)
    {
        var canvas = rt.CreateCanvas("Glyphs");
        void Label(string name, float size, float minX, float maxX) =>
            rt.CreateUiObject(name, canvas, r =>
            {
                r.AnchorMin = new Vector2(minX, 0);
                r.AnchorMax = new Vector2(maxX, 1);
            }).AddComponent<Text>(t =>
            {
                t.Content = Last;
                t.FontSize = size;
                t.Color = EngineColor.White;
            });
        Label("Regular", 38, 0f, 0.5f);
        Label("Bold", 160, 0.5f, 1f);
    }
}

/// <summary>The known scene standing behind a panel, as a paused level does, then changed three ways.</summary>
internal static class Frozen
{
    public static void Run(GameRuntime rt, DesktopHost host, string output)
    {
        var canvas = rt.Find("Canvas")!;
        var cover = rt.CreateObject("Cover", canvas);
        cover.AddComponent<RectTransform>().Anchor(RectTransform.Anchors.Center, Vector2.Zero, new Vector2(300, 180));
        var panel = cover.AddComponent<Panel>();
        var calm = new EngineColor(20, 30, 60, 200);
        panel.Color = calm;
        panel.CornerRadius = 16;
        for (var i = 0; i < 3; i++) host.RunFrame(1f / 60f);
        Save(host, output, "drawn", afresh: true);

        Stand(host, output, "standing", panel, calm);
        var cam = rt.Find("Camera")!.Transform;
        cam.Position += new Vector3(1.5f, 0, 0);
        cam.LookAt(Vector3.Zero);
        Stand(host, output, "moved", panel, calm);
        Raylib_cs.Raylib.SetWindowSize(480, 270);
        Stand(host, output, "resized", panel, calm);
        rt.Find("Sphere")!.GetComponent<MeshRenderer>()!.Material.Color = new EngineColor(0, 200, 0);
        Stand(host, output, "recoloured", panel, calm);
    }

    private static void Stand(DesktopHost host, string output, string phase, Panel panel, EngineColor calm)
    {
        var (scenes, pictures) = (host.ScenesDrawn, host.PicturesDrawn);
        for (var i = 0; i < 30; i++)
        {
            panel.Color = i % 2 == 0 ? new EngineColor(90, 30, 30, 200) : calm;
            host.RunFrame(1f / 60f);
        }
        Console.WriteLine($"{phase} scenes {host.ScenesDrawn - scenes} pictures {host.PicturesDrawn - pictures}");
        Save(host, output, phase, afresh: false);
        if (phase != "standing") Save(host, output, phase + "-drawn", afresh: true);
    }

    private static void Save(DesktopHost host, string output, string name, bool afresh)
    {
        host.KeepStillScene = !afresh;
        host.SaveScreenshot(Path.Combine(Path.GetDirectoryName(output)!, $"{Path.GetFileNameWithoutExtension(output)}-{name}.png"));
        host.KeepStillScene = true;
    }
}

internal static class Scene
{
    public static readonly EngineColor Background = new(10, 20, 30);

    /// <summary>A grey floor lit only by a dim ambient light and a point light over its -X half.</summary>
    public static Light BuildLamp(GameRuntime rt)
    {
        rt.Rendering.AmbientColor = new EngineColor(40, 40, 40);
        var cam = rt.CreateObject("Camera");
        cam.AddComponent<Camera>().BackgroundColor = Background;
        cam.Transform.Position = new Vector3(0, 12, 0.01f);
        cam.Transform.LookAt(Vector3.Zero);
        var floor = rt.CreateObject("Floor");
        var r = floor.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveType.Box;
        r.Material = new Material(new EngineColor(200, 200, 200));
        r.Static = true;
        floor.Transform.LocalScale = new Vector3(30, 0.2f, 30);
        var lamp = rt.CreateObject("Lamp").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Range = 6;
        lamp.Transform.Position = new Vector3(-5, 1.5f, 0);
        return lamp;
    }

    /// <summary>The known scene, with a second camera's picture over each half of it: one every frame, one small every third frame.</summary>
    public static (SceneView Every, SceneView Slow) BuildMirrors(GameRuntime rt)
    {
        Build(rt);
        var cam = rt.CreateObject("Mirror camera").AddComponent<Camera>(c =>
        {
            c.Offscreen = true;
            c.BackgroundColor = new EngineColor(200, 40, 40);
        });
        cam.Transform.Position = new Vector3(0, 6, 10);
        cam.Transform.LookAt(Vector3.Zero);
        var canvas = rt.CreateCanvas("Mirrors");
        var every = rt.CreateUiObject("Every frame", canvas, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(20, 20), new Vector2(400, 300)))
            .AddComponent<SceneView>(v => v.Camera = cam);
        var slow = rt.CreateUiObject("Every third frame", canvas, r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-20, 20), new Vector2(400, 300)))
            .AddComponent<SceneView>(v =>
            {
                v.Camera = cam;
                v.RenderSize = new Vector2(80, 60);
                v.RenderInterval = 3;
                v.FlipHorizontal = true;
            });
        return (every, slow);
    }

    public static void Build(GameRuntime rt)
    {
        rt.Rendering.AmbientColor = new EngineColor(80, 80, 80);
        var cam = rt.CreateObject("Camera");
        cam.AddComponent<Camera>().BackgroundColor = Background;
        cam.Transform.Position = new Vector3(0, 6, -10);
        cam.Transform.LookAt(Vector3.Zero);
        rt.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        void Shape(PrimitiveType type, Vector3 at, EngineColor color, bool unlit)
        {
            var go = rt.CreateObject(type.ToString());
            var r = go.AddComponent<MeshRenderer>();
            r.Primitive = type;
            r.Material = new Material(color) { Unlit = unlit };
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector3(1.5f);
        }
        Shape(PrimitiveType.Box, new Vector3(3, 0.5f, 0), new EngineColor(255, 0, 0), true);
        Shape(PrimitiveType.Sphere, new Vector3(-3, 0.5f, 0), new EngineColor(0, 0, 255), true);
        Shape(PrimitiveType.Sphere, new Vector3(0, 0.5f, 0), new EngineColor(200, 200, 200), false);

        // A 2×2 picture in the top-left corner: its top row must land at the top on screen.
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var pic = rt.CreateObject("Picture", canvas);
        pic.AddComponent<RectTransform>().Anchor(RectTransform.Anchors.TopLeft, Vector2.Zero, new Vector2(120, 120));
        var tex = new EngineTexture(2, 2);
        tex.SetPixel(0, 0, new EngineColor(255, 0, 255));
        tex.SetPixel(1, 0, new EngineColor(0, 255, 0));
        tex.SetPixel(0, 1, new EngineColor(0, 0, 0));
        tex.SetPixel(1, 1, new EngineColor(0, 0, 0));
        var img = pic.AddComponent<EngineImage>();
        img.Sprite = new Sprite(tex);
        // Half width: the fill must crop the picture to its left column.
        img.Filled = true;
        img.FillAmount = 0.5f;
        img.FillMethod = FillMethod.Horizontal;
    }
}

/// <summary>
/// Scenery of every kind the renderer merges: textured and tiled, turned, mirrored, round, flat
/// with no height, unlit, see-through. <see cref="Change"/> alters it the ways a game does.
/// </summary>
internal sealed class Scenery
{
    private GameObject _moved = null!, _hidden = null!, _destroyed = null!, _unmerged = null!;
    private GameObject _switchedOff = null!, _shown = null!, _adopted = null!, _shelved = null!, _restyled = null!, _shelf = null!;
    private Material _repainted = null!, _restyle = null!;
    private Action _add = null!;

    public static Scenery Build(GameRuntime rt, bool merged, bool changed, bool white = false)
    {
        var whitePicture = new EngineTexture(1, 1);
        whitePicture.SetPixel(0, 0, new EngineColor(255, 255, 255));
        rt.Rendering.AmbientColor = new EngineColor(90, 90, 100);
        rt.Rendering.Fog = true;
        rt.Rendering.FogDensity = 0.01f;
        var cam = rt.CreateObject("Camera");
        cam.AddComponent<Camera>().BackgroundColor = new EngineColor(150, 190, 230);
        cam.Transform.Position = new Vector3(2, 7, -12);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 0));
        rt.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var checker = new EngineTexture(4, 4);
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            checker.SetPixel(x, y, (x + y) % 2 == 0 ? new EngineColor(255, 255, 255) : new EngineColor(60, 60, 60));
        var soft = new EngineTexture(8, 8);
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
            soft.SetPixel(x, y, new EngineColor(255, 255, 255, (byte)(x * 30)));

        var root = rt.CreateObject("Scenery");
        var s = new Scenery();
        GameObject Shape(string name, PrimitiveType type, Vector3 at, Vector3 size, Material material, float yaw = 0, float roll = 0)
        {
            var go = rt.CreateObject(name, root);
            go.Transform.Position = at;
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0, roll);
            go.Transform.LocalScale = size;
            if (white && material.Texture is null) material.Texture = whitePicture;
            go.AddComponent<MeshRenderer>(m =>
            {
                m.Primitive = type;
                m.Material = material;
                m.Static = merged;
            });
            return go;
        }
        var tiles = new Material(new EngineColor(230, 200, 160)) { Texture = checker, TextureScale = new Vector2(3, 2), TextureOffset = new Vector2(0.25f, 0) };
        var red = new Material(new EngineColor(220, 40, 40));
        var blue = new Material(new EngineColor(40, 80, 220));
        var glow = new Material(new EngineColor(255, 230, 90)) { Unlit = true };
        s._repainted = new Material(new EngineColor(60, 170, 60));

        Shape("Ground", PrimitiveType.Plane, new Vector3(0, 0, 0), new Vector3(30, 0, 30), tiles);
        Shape("Block", PrimitiveType.Box, new Vector3(-4, 1, 2), new Vector3(2, 2, 3), tiles, yaw: 0.5f);
        Shape("Mirrored", PrimitiveType.Box, new Vector3(4, 0.75f, 3), new Vector3(-1.5f, 1.5f, 1.5f), red, yaw: -0.3f);
        Shape("Post", PrimitiveType.Cylinder, new Vector3(-1, 1.5f, -1), new Vector3(0.3f, 3, 0.3f), blue);
        Shape("Drum", PrimitiveType.Cylinder, new Vector3(1.5f, 0.6f, 4), new Vector3(2.5f, 1.2f, 2.5f), tiles, roll: 1.2f);
        Shape("Crown", PrimitiveType.Sphere, new Vector3(-1, 3.5f, -1), new Vector3(2.4f, 2.6f, 2.4f), s._repainted);
        Shape("Hill", PrimitiveType.Sphere, new Vector3(-6, 0, 6), new Vector3(7, 2.4f, 4), blue, yaw: 0.6f);
        Shape("Lamp", PrimitiveType.Box, new Vector3(2, 2.5f, -2), new Vector3(0.6f, 0.3f, 0.6f), glow);
        Shape("Shadow", PrimitiveType.Plane, new Vector3(-1, 0.03f, -0.5f), new Vector3(3, 1, 3), new Material(new EngineColor(10, 14, 20, 110)) { Texture = soft });
        Shape("Glass", PrimitiveType.Box, new Vector3(3, 1, -3), new Vector3(2, 2, 0.2f), new Material(new EngineColor(170, 210, 235, 120)));

        // What the change touches; built changed when the picture to compare with is wanted.
        var movedFrom = new Vector3(-3, 0.5f, -3);
        var movedTo = new Vector3(5, 0.5f, -1);
        s._moved = Shape("Moved", PrimitiveType.Box, changed ? movedTo : movedFrom, Vector3.One, blue);
        s._hidden = Shape("Hidden", PrimitiveType.Sphere, new Vector3(0, 0.6f, 1), new Vector3(1.2f), red);
        s._destroyed = Shape("Destroyed", PrimitiveType.Box, new Vector3(-5, 0.4f, -2), new Vector3(0.8f), glow);
        s._unmerged = Shape("Unmerged", PrimitiveType.Cylinder, new Vector3(0, 0.5f, -4), new Vector3(1, 1, 1), red);
        // Changes the renderer hears of as they happen: a renderer switched off, an object shown,
        // one taken out of a hidden holder and one put into it, a material swapped, a shape added.
        s._shelf = rt.CreateObject("Shelf", root);
        s._shelf.SetActive(false);
        var yellow = new Material(new EngineColor(230, 200, 40));
        s._restyle = new Material(new EngineColor(150, 60, 200));
        // The picture to compare with has none of what ends up hidden, so a renderer that kept
        // drawing it shows up even where hiding it would fail the same way in both.
        if (!changed) s._switchedOff = Shape("Switched off", PrimitiveType.Box, new Vector3(-3, 0.5f, -6.5f), Vector3.One, yellow);
        s._shown = Shape("Shown", PrimitiveType.Box, new Vector3(3, 0.5f, -5.5f), Vector3.One, yellow);
        s._adopted = Shape("Adopted", PrimitiveType.Box, new Vector3(5.5f, 0.5f, 2), Vector3.One, red);
        if (!changed) s._shelved = Shape("Shelved", PrimitiveType.Sphere, new Vector3(-6, 0.6f, -5), new Vector3(1.2f), yellow);
        s._restyled = Shape("Restyled", PrimitiveType.Box, new Vector3(1.5f, 0.5f, -7), Vector3.One, blue);
        s._add = () => Shape("Added", PrimitiveType.Box, new Vector3(-1.5f, 0.5f, -8), Vector3.One, yellow);
        if (changed)
        {
            s._hidden.SetActive(false);
            rt.DestroyImmediate(s._destroyed);
            s._repainted.Color = new EngineColor(200, 120, 30);
            s._unmerged.Transform.Position = new Vector3(-2, 1.5f, -5);
            s._restyled.GetComponent<MeshRenderer>()!.Material = s._restyle;
            s._add();
        }
        else
        {
            s._shown.SetActive(false);
            s._adopted.Transform.SetParent(s._shelf.Transform);
        }
        return s;
    }

    public void Change(GameRuntime rt)
    {
        _moved.Transform.Position = new Vector3(5, 0.5f, -1);
        _hidden.SetActive(false);
        rt.Destroy(_destroyed);
        _repainted.Color = new EngineColor(200, 120, 30);
        var r = _unmerged.GetComponent<MeshRenderer>()!;
        r.Static = false;
        _unmerged.Transform.Position = new Vector3(-2, 1.5f, -5);
        _switchedOff.GetComponent<MeshRenderer>()!.Enabled = false;
        _shown.SetActive(true);
        _adopted.Transform.SetParent(_shelf.Transform.Parent);
        _shelved.Transform.SetParent(_shelf.Transform);
        _restyled.GetComponent<MeshRenderer>()!.Material = _restyle;
        _add();
    }
}

/// <summary>
/// Two rows of trees, posts and drums from a few metres to a few hundred away, with a hill behind,
/// seen from a driver's height: round shapes at every distance a town shows them.
/// </summary>
internal static class Avenue
{
    /// <summary>The avenue behind two halves of a wall with a gap of a few pixels between them.</summary>
    public static void BuildWall(GameRuntime rt, bool merged, bool wallMerged)
    {
        Build(rt, merged);
        var brick = new Material(new EngineColor(170, 90, 70));
        foreach (var side in new[] { -1f, 1f })
        {
            var go = rt.CreateObject("Wall", rt.Find("Avenue"));
            go.Transform.Position = new Vector3(side * 7.7f, 4f, 40f);
            go.Transform.LocalScale = new Vector3(15f, 8f, 3f);
            go.AddComponent<MeshRenderer>(m =>
            {
                m.Primitive = PrimitiveType.Box;
                m.Material = brick;
                m.Static = wallMerged;
            });
        }
        // Seen only through the gap.
        foreach (var (type, y, size) in new[] { (PrimitiveType.Cylinder, 3f, new Vector3(0.8f, 6f, 0.8f)), (PrimitiveType.Sphere, 6f, new Vector3(4f)) })
        {
            var go = rt.CreateObject("Behind", rt.Find("Avenue"));
            go.Transform.Position = new Vector3(0, y, 75f);
            go.Transform.LocalScale = size;
            go.AddComponent<MeshRenderer>(m =>
            {
                m.Primitive = type;
                m.Material = brick;
                m.Static = merged;
            });
        }
    }

    public static void Build(GameRuntime rt, bool merged)
    {
        rt.Rendering.AmbientColor = new EngineColor(90, 90, 100);
        var cam = rt.CreateObject("Camera");
        cam.AddComponent<Camera>().BackgroundColor = new EngineColor(150, 190, 230);
        cam.Transform.Position = new Vector3(0, 2, 0);
        cam.Transform.LookAt(new Vector3(0, 0.5f, 100));
        rt.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var root = rt.CreateObject("Avenue");
        var crown = new Material(new EngineColor(60, 150, 70));
        var trunk = new Material(new EngineColor(110, 80, 50));
        var drum = new Material(new EngineColor(200, 60, 50));
        var hill = new Material(new EngineColor(90, 130, 80));
        void Shape(PrimitiveType type, Vector3 at, Vector3 size, Material material)
        {
            var go = rt.CreateObject(type.ToString(), root);
            go.Transform.Position = at;
            go.Transform.LocalScale = size;
            go.AddComponent<MeshRenderer>(m =>
            {
                m.Primitive = type;
                m.Material = material;
                m.Static = merged;
            });
        }
        Shape(PrimitiveType.Plane, new Vector3(0, 0, 300), new Vector3(80, 0, 700), new Material(new EngineColor(120, 120, 125)));
        for (var z = 8f; z < 420f; z += 8f + z * 0.1f)
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (6f + z * 0.05f);
            Shape(PrimitiveType.Cylinder, new Vector3(x, 1.2f, z), new Vector3(0.3f, 2.4f, 0.3f), trunk);
            Shape(PrimitiveType.Sphere, new Vector3(x, 3.4f, z), new Vector3(3.2f, 3f, 3.2f), crown);
            Shape(PrimitiveType.Cylinder, new Vector3(x - side * 2.5f, 0.6f, z + 3f), new Vector3(2.2f, 1.2f, 2.2f), drum);
        }
        Shape(PrimitiveType.Sphere, new Vector3(60, -20, 500), new Vector3(200, 90, 200), hill);
    }
}
