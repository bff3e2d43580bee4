using System.Globalization;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// The accessibility choices, each under a key of its own: the colour-blind-safe palette, the
/// text size and reduced motion. What they change reads them where it draws or moves.
/// </summary>
public static class AccessibilitySettings
{
    /// <summary>1: states and guidance in blue and orange rather than green, yellow and red; 0 (the first start's): the usual colours.</summary>
    public const string PaletteKey = "ColourBlindPalette";

    public static bool ColourBlindPalette(GameRuntime rt) => StoredChoice.ReadSwitch(rt, PaletteKey, false);

    public static void SetColourBlindPalette(GameRuntime rt, bool on) => rt.Preferences.SetInt(PaletteKey, on ? 1 : 0);

    /// <summary>Text size in percent, 80 to 150 in steps of 10; 100 at first.</summary>
    public const string TextSizeKey = "TextSize";

    public const int MinTextSize = 80, MaxTextSize = 150, TextSizeStep = 10, DefaultTextSize = 100;

    private static readonly int[] TextSizes =
        [.. Enumerable.Range(0, (MaxTextSize - MinTextSize) / TextSizeStep + 1).Select(i => MinTextSize + i * TextSizeStep)];

    public static int TextSize(GameRuntime rt) => StoredChoice.Read(rt, TextSizeKey, TextSizes, DefaultTextSize);

    /// <summary>Stores the size (rounded to a step, kept in range) and lays the UI out at it at once.</summary>
    public static void SetTextSize(GameRuntime rt, int percent)
    {
        var step = (int)MathF.Round(Math.Clamp(percent, MinTextSize, MaxTextSize) / (float)TextSizeStep) * TextSizeStep;
        rt.Preferences.SetInt(TextSizeKey, step);
        rt.UI.TextScale = step / 100f;
    }

    public static string TextSizeText(int percent) => percent.ToString(CultureInfo.InvariantCulture) + " %";

    /// <summary>1: no camera sway and slower slides; 0 (the first start's): the usual motion.</summary>
    public const string ReducedMotionKey = "ReducedMotion";

    public static bool ReducedMotion(GameRuntime rt) => StoredChoice.ReadSwitch(rt, ReducedMotionKey, false);

    public static void SetReducedMotion(GameRuntime rt, bool on) => rt.Preferences.SetInt(ReducedMotionKey, on ? 1 : 0);

    /// <summary>A slide's length under the player's motion choice: twice as long with reduced motion.</summary>
    public static float TransitionSeconds(GameRuntime rt, float seconds) => ReducedMotion(rt) ? seconds * 2f : seconds;

    public static void Apply(GameRuntime rt) => rt.UI.TextScale = TextSize(rt) / 100f;
}
