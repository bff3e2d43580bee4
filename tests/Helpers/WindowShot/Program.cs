using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using EngineColor = TransitDrive.Engine.Rendering.Color;
using EngineImage = TransitDrive.Engine.UI.Image;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;

// Draws a small known scene in a real window and saves it, for the window test to inspect.
// It runs as its own process so a crash in the native graphics stack fails one test, not the run.
// Exit codes: 0 saved, 2 usage, 3 no display, 4 the screenshot could not be written.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: WindowShot OUTPUT.png");
    return 2;
}
var dir = Directory.CreateTempSubdirectory("td-windowshot-").FullName;
var rt = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(dir, "prefs.json") });
rt.Log.AddSink(new TransitDrive.Engine.Logging.ConsoleLogSink());
Scene.Build(rt);
using (var host = new DesktopHost(rt, new DesktopOptions { Width = 640, Height = 360, VSync = false, Audio = false }))
{
    host.Open();
    if (!host.IsOpen) return 3;
    for (var i = 0; i < 3; i++) host.RunFrame(1f / 60f);
    if (host.RenderSize != rt.UI.ScreenSize)
    {
        Console.Error.WriteLine($"render size {host.RenderSize} but UI screen size {rt.UI.ScreenSize}");
        return 4;
    }
    if (!host.SaveScreenshot(args[0])) return 4;
}
rt.Dispose();
return 0;

internal static class Scene
{
    public static readonly EngineColor Background = new(10, 20, 30);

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
