using System.Numerics;
using Raylib_cs;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// A small window of its own that shows one message and an OK button, for what the player must
/// hear before (or instead of) the game's window: Enter, Escape, OK or closing it goes on.
/// Main thread only, and never while another window is open.
/// </summary>
public static class MessageWindow
{
    private const int Width = 600;
    private const int Height = 230;
    private const int Margin = 24;
    private const float TextSize = 20f;
    private static readonly Rectangle OkButton = new(Width - Margin - 110, Height - Margin - 40, 110, 40);

    /// <summary>
    /// Shows <paramref name="message"/> until the player dismisses it, or for
    /// <paramref name="maxFrames"/> frames when given (as <c>--frames</c> bounds the game's window).
    /// The last picture goes to <paramref name="screenshotPath"/> when given. False when no
    /// window could open; the caller has already said it in a line.
    /// </summary>
    public static bool Show(string title, string message, int? maxFrames = null, string? screenshotPath = null,
        string fontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")
    {
        if (!DisplayProbe.CanOpenWindow(out _, out var displayHold)) return false;
        using (displayHold)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, title);
            if (!Raylib.IsWindowReady()) return false;
        }
        var font = File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, (int)TextSize * 2, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(font, message, Width - 2 * Margin);
            for (var frame = 1; ; frame++)
            {
                var last = maxFrames is { } max && frame >= max;
                // Escape is Raylib's exit key, so it closes the window as the title bar's button does.
                var dismissed = Raylib.WindowShouldClose() || EnterStruck()
                    || (Raylib.IsMouseButtonReleased(MouseButton.Left) && Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), OkButton));
                Draw(font, lines, last || dismissed ? screenshotPath : null);
                if (last || dismissed) return true;
            }
        }
        finally
        {
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
            Raylib.CloseWindow();
        }
    }

    /// <summary>From Raylib's queue of pressed keys, so a key struck and let go between two frames counts too.</summary>
    private static bool EnterStruck()
    {
        var struck = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            struck |= key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
        return struck;
    }

    private static void Draw(Font font, IReadOnlyList<string> lines, string? capturePath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(34, 38, 46, 255));
        var y = (float)Margin;
        foreach (var line in lines)
        {
            Raylib.DrawTextEx(font, line, new Vector2(Margin, y), TextSize, 0f, new Color(235, 235, 235, 255));
            y += TextSize * 1.35f;
        }
        var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), OkButton);
        Raylib.DrawRectangleRec(OkButton, hover ? new Color(255, 214, 64, 255) : new Color(240, 190, 40, 255));
        var ok = Raylib.MeasureTextEx(font, "OK", TextSize, 0f);
        Raylib.DrawTextEx(font, "OK", new Vector2(OkButton.X + (OkButton.Width - ok.X) / 2, OkButton.Y + (OkButton.Height - ok.Y) / 2),
            TextSize, 0f, new Color(20, 20, 20, 255));
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            if (image.Width > 0) Raylib.ExportImage(image, capturePath);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    /// <summary>The message in lines no wider than <paramref name="width"/>, broken between words.</summary>
    private static List<string> Wrap(Font font, string message, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, tried, TextSize, 0f).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = tried;
            }
            lines.Add(line);
        }
        return lines;
    }
}
