using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.FrontEnd;
using TransitDrive.Game.Tests.GamePlay;

namespace TransitDrive.Game.Tests.LevelPlay;

/// <summary>
/// Every text on the driving display and the screens is drawn at 11 window pixels or more in an
/// 800 × 600 window: the asked-for size scaled to the window, shrunk (as the renderer shrinks a
/// best-fit label) until it fits its rectangle by a width estimate wider than the game's font.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CaptionSizeTests
{
    public const float Smallest = 11f;
    private static readonly Vector2 Window = new(800, 600);

    [Fact]
    public void The_driving_display_and_every_gameplay_screen_read_at_800_by_600()
    {
        // The last level has the longest objective.
        using var run = GamePlayRun.Started(Constants.TOTAL_LEVELS - 1);
        var rt = run.Runtime;
        rt.UI.ScreenSize = Window;
        var ui = GamePlayUIManager.instance!;
        rt.UI.Layout(force: true);
        var small = new List<string>();
        small.AddRange(TooSmall("driving display", ui.vehicleHudCanvas!));
        small.AddRange(TooSmall("head-up boxes", rt.UI.FindUiObject(GamePlayScreens.HudName)!));
        GameObject[] screens = [ui._ObjectiveScreen!, ui._PauseScreen!, ui._LevelFailScreen!, ui._LevelCompltScreen!, ui._RateUsScreen!];
        foreach (var screen in screens)
        {
            foreach (var other in screens) other.SetActive(other == screen);
            if (screen == ui._LevelFailScreen) ui._watchVideoScreen!.SetActive(true);
            rt.UI.Layout(force: true);
            small.AddRange(TooSmall(screen.Name, screen));
        }
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void The_level_tiles_read_at_800_by_600()
    {
        using var w = new MenuWorld(maxUnlocked: 4);
        w.Click(MainMenuScene.PlayButton);
        w.Runtime.UI.ScreenSize = Window;
        w.Runtime.UI.Layout(force: true);
        // The longest name and a best-time line fill the tiles' lines as far as they go.
        foreach (var b in w.Levels.buttons)
            if (b.Transform.Find(Game.FrontEnd.LevelSelectionScript.BestTimeName)?.GameObject.GetComponent<Text>() is { } best)
                best.Content = "BEST 9:59 LEFT";
        var small = TooSmall("level selection", w.Runtime.UI.FindUiObject(MainMenuScene.LevelSelectionName)!).ToList();
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    private static IEnumerable<string> TooSmall(string where, GameObject root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            if (!t.GameObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(t.Content)) continue;
            var canvas = t.GameObject.GetComponentInParent<Canvas>()!;
            var rect = t.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            var size = DrawnSize(t, canvas.ScaleFactor, rect);
            if (size < Smallest - 0.01f) yield return $"{where}: {t.GameObject.Name} \"{t.Content}\" at {size:0.0} px";
        }
    }

    /// <summary>The size the text is drawn at, by the renderer's rule with the estimated widths.</summary>
    public static float DrawnSize(Text t, float scale, Rect r)
    {
        var size = t.FontSize * scale;
        var wide = t.FontSize >= BoldFrom ? 1.1f : 1f;
        if (!t.BestFit || Fits(t.Content, t.Wrap, size, r, wide)) return size;
        var lo = Math.Min(6f, size);
        var hi = size;
        for (var i = 0; i < 14 && hi - lo > 0.1f; i++)
        {
            var mid = (lo + hi) / 2f;
            if (Fits(t.Content, t.Wrap, mid, r, wide)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The size from which the window draws the bold face, wider by a tenth.</summary>
    private const float BoldFrom = 40f;

    /// <summary>Ems a character of the regular face takes, a little above DejaVu Sans's own widths.</summary>
    private static float Advance(char c) => c switch
    {
        ' ' => 0.34f,
        '.' or ',' or ':' or ';' or '\'' or '!' or 'i' or 'l' or 'I' or 'j' or 'f' or 't' or 'r' or '(' or ')' or '|' => 0.44f,
        'M' or 'W' or 'm' or 'w' => 1.0f,
        >= 'A' and <= 'Z' => 0.74f,
        >= '0' and <= '9' => 0.66f,
        _ => 0.64f,
    };

    private static bool Fits(string text, bool wrap, float size, Rect r, float wide)
    {
        var lines = 0;
        var widest = 0f;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = 0f;
            lines++;
            foreach (var word in paragraph.Split(' '))
            {
                var w = word.Sum(Advance) * wide;
                var add = line == 0 ? w : Advance(' ') * wide + w;
                if (wrap && line > 0 && (line + add) * size > r.Width)
                {
                    lines++;
                    widest = MathF.Max(widest, line);
                    line = w;
                }
                else line += add;
            }
            widest = MathF.Max(widest, line);
        }
        var height = (lines - 1) * size * 1.15f + size;
        return height <= r.Height + 0.5f && widest * size <= r.Width + 0.5f;
    }
}
