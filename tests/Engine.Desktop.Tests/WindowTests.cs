using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using EngineColor = TransitDrive.Engine.Rendering.Color;
using EngineImage = TransitDrive.Engine.UI.Image;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;
using Material = TransitDrive.Engine.Rendering.Material;
using Camera = TransitDrive.Engine.Rendering.Camera;

namespace TransitDrive.Engine.Desktop.Tests;

/// <summary>Opens a real window (Raylib allows one per process, so this is the only such test).</summary>
public class WindowTests
{
    private static readonly EngineColor Background = new(10, 20, 30);

    [SkippableFact]
    public void Draws_the_scene_the_right_way_round_and_saves_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-desktop-").FullName;
        var rt = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(dir, "prefs.json") });
        BuildScene(rt);
        var shot = Path.Combine(dir, "nested", "shot.png");

        using (var host = new DesktopHost(rt, new DesktopOptions { Width = 640, Height = 360, VSync = false, Audio = false }))
        {
            host.Open();
            Skip.IfNot(host.IsOpen, "no reachable display");
            for (var i = 0; i < 3; i++) host.RunFrame(1f / 60f);
            Assert.Equal(host.RenderSize, rt.UI.ScreenSize);
            Assert.True(host.SaveScreenshot(shot));
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(640, image.Width);
            Assert.Equal(360, image.Height);
            float redX = 0, redN = 0, blueX = 0, blueN = 0, minLit = 255, maxLit = 0;
            for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (c is { R: > 200, G: < 60, B: < 60 }) { redX += x; redN++; }
                else if (c is { R: < 60, G: < 60, B: > 200 }) { blueX += x; blueN++; }
                else if (c.R == c.G && c.G == c.B && x > 240 && x < 400 && y > 100)
                {
                    // The grey lit sphere in the middle: shading must vary across it.
                    minLit = Math.Min(minLit, c.R);
                    maxLit = Math.Max(maxLit, c.R);
                }
            }
            Assert.True(redN > 100 && blueN > 100, $"shapes missing: red {redN}, blue {blueN}");
            Assert.True(redX / redN > 320, "the object at +X should be right of centre");
            Assert.True(blueX / blueN < 320, "the object at -X should be left of centre");
            Assert.True(maxLit - minLit > 60, $"lit sphere looks flat ({minLit}..{maxLit})");

            // The canvas scale is 0.5 here: the picture is 60 px square, filled to 30 px wide.
            AssertNear(new EngineColor(255, 0, 255), Raylib.GetImageColor(image, 8, 15));
            AssertNear(new EngineColor(0, 0, 0), Raylib.GetImageColor(image, 8, 50));
            AssertNear(Background, Raylib.GetImageColor(image, 45, 15));
        }
        finally
        {
            Raylib.UnloadImage(image);
            rt.Dispose();
        }
    }

    private static void AssertNear(EngineColor expected, Raylib_cs.Color actual)
    {
        var near = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(near, $"expected about {expected}, got ({actual.R}, {actual.G}, {actual.B})");
    }

    private static void BuildScene(GameRuntime rt)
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
