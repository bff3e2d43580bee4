using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Engine.UI;
using EngineColor = TransitDrive.Engine.Rendering.Color;

/// <summary>
/// The window helper's display choices: "cap N" holds the known scene to N frames a second and
/// prints "frames F seconds S" (S on the runtime's real clock); "scale" draws it at render scale
/// 50 % and prints "target WxH"; "resize" asks for an 800×600 window after three frames; "text S"
/// draws an "H" in a roomy box (left half) and in a box it just fills (right half) at text size S;
/// "reach D" the avenue drawn no further than D metres (0: as far as the camera sees).
/// </summary>
internal static class DisplayModes
{
    public static bool Handles(string scene) => scene is "cap" or "scale" or "resize" or "text" or "reach";

    public static int Run(string[] args, GameRuntime rt)
    {
        var scene = args[1];
        if (scene == "text") BuildText(rt);
        else if (scene == "reach") Avenue.Build(rt, merged: true);
        else Scene.Build(rt);
        var display = rt.Application.Display;
        if (scene == "cap") display.FrameCap = int.Parse(args[2], CultureInfo.InvariantCulture);
        if (scene == "scale") display.RenderScale = 0.5f;
        if (scene == "reach") display.DrawDistance = float.Parse(args[2], CultureInfo.InvariantCulture);
        if (scene == "text") rt.UI.TextScale = float.Parse(args[2], CultureInfo.InvariantCulture);
        using var host = new DesktopHost(rt, new DesktopOptions { Width = 640, Height = 360, VSync = false, Audio = false });
        host.Open();
        if (!host.IsOpen) return 3;
        for (var i = 0; i < 3; i++) host.RunFrame();
        if (scene == "cap")
        {
            const int frames = 30;
            var from = rt.Time.RealtimeSinceStartup;
            for (var i = 0; i < frames; i++) host.RunFrame();
            Console.WriteLine($"frames {frames} seconds {(rt.Time.RealtimeSinceStartup - from).ToString("0.000", CultureInfo.InvariantCulture)}");
        }
        if (scene == "scale") Console.WriteLine($"target {host.SceneTargetSize.Width}x{host.SceneTargetSize.Height}");
        if (scene == "resize")
        {
            display.WindowSize = (800, 600);
            for (var i = 0; i < 3; i++) host.RunFrame();
        }
        return host.SaveScreenshot(args[0]) ? 0 : 4;
    }

    /// <summary>White "H"s on black: 40 px in a box of 300 × 200 on the left, in a box of 40 px high on the right.</summary>
    private static void BuildText(GameRuntime rt)
    {
        rt.CreateObject("Camera").AddComponent<TransitDrive.Engine.Rendering.Camera>().BackgroundColor = new EngineColor(0, 0, 0);
        // Scale 0.5 on a 640 × 360 window: reference pixels are twice the window's.
        var canvas = rt.CreateCanvas("Texts");
        void Label(string name, Vector2 at, Vector2 size) =>
            rt.CreateUiObject(name, canvas, r => r.Anchor(RectTransform.Anchors.TopLeft, at, size)).AddComponent<Text>(t =>
            {
                t.Content = "H";
                t.FontSize = 80;
                t.Color = EngineColor.White;
                t.Wrap = false;
            });
        Label("Roomy", new Vector2(40, 200), new Vector2(500, 360));
        Label("Tight", new Vector2(800, 300), new Vector2(300, 80));
    }
}
