using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// The player's display choices, each under a key of the desktop build's own, and what applies
/// them: the host follows <c>Application.FullScreen</c> and <c>Application.Display</c> every
/// frame, the quality preset's shadows are switched in each scene as it loads.
/// </summary>
public static class DisplaySettings
{
    /// <summary>1: full screen; missing or anything else: a window.</summary>
    public const string FullScreenKey = "FullScreen";

    public static bool StoredFullScreen(GameRuntime rt) => rt.Preferences.GetInt(FullScreenKey, 0) == 1;

    /// <summary>Applies every stored display choice and puts up the frame counter; done once, as the game starts.</summary>
    public static void Apply(GameRuntime rt)
    {
        rt.Application.FullScreen = StoredFullScreen(rt);
        var display = rt.Application.Display;
        display.FrameCap = CapFor(StoredFrameCap(rt));
        // Unless the player chose, the window keeps the vsync it was made with (the host's options).
        if (rt.Preferences.HasKey(VSyncKey)) display.VSync = StoredVSync(rt);
        // The window was made at the stored size already; read here so a spoilt one is reported at start.
        _ = StoredWindowSize(rt);
        ApplyQuality(rt);
        AccessibilitySettings.Apply(rt);
        FpsCounter.Ensure(rt);
        if (rt.Local<Applied>().SceneHook) return;
        rt.Local<Applied>().SceneHook = true;
        rt.Scenes.SceneLoaded += _ => ApplyShadows(rt);
    }

    private sealed class Applied
    {
        public bool SceneHook;
    }

    public static void Set(GameRuntime rt, bool on)
    {
        rt.Preferences.SetInt(FullScreenKey, on ? 1 : 0);
        rt.Application.FullScreen = on;
    }

    /// <summary>
    /// 1: the window is made with 4× multisampling; missing or anything else: without. Off by
    /// default: on a software renderer it costs about a tenth of a second at start and half as
    /// much again on every frame. A window's multisampling is fixed when it is made, so a change
    /// applies from the next start.
    /// </summary>
    public const string AntiAliasingKey = "AntiAliasing";

    public static bool StoredAntiAliasing(PreferenceStore prefs) => prefs.GetInt(AntiAliasingKey, 0) == 1;

    public static void SetAntiAliasing(GameRuntime rt, bool on) => rt.Preferences.SetInt(AntiAliasingKey, on ? 1 : 0);

    // ---- quality preset -----------------------------------------------------------------------

    /// <summary>0 low, 1 medium (the first start's), 2 high.</summary>
    public const string QualityKey = "DisplayQuality";

    public static QualityPreset StoredQuality(GameRuntime rt) =>
        QualityPreset.ById(StoredChoice.Read(rt, QualityKey, [.. QualityPreset.All.Select(p => p.Id)], QualityPreset.MediumId));

    /// <summary>Stores the preset, with its smooth edges for the next window, and applies the rest at once.</summary>
    public static void SetQuality(GameRuntime rt, QualityPreset preset)
    {
        rt.Preferences.SetInt(QualityKey, preset.Id);
        SetAntiAliasing(rt, preset.Smoothing);
        ApplyQuality(rt);
        ApplyShadows(rt);
    }

    private static void ApplyQuality(GameRuntime rt)
    {
        var preset = StoredQuality(rt);
        rt.Application.Display.RenderScale = preset.RenderScale;
        rt.Application.Display.DrawDistance = preset.DrawDistance;
    }

    /// <summary>Shows or hides every blob shadow of the scene as the preset says.</summary>
    public static void ApplyShadows(GameRuntime rt)
    {
        var on = StoredQuality(rt).Shadows;
        foreach (var r in rt.FindObjectsOfType<MeshRenderer>(includeInactive: true))
            if (r.GameObject.Name == ShadowName && r.Enabled != on) r.Enabled = on;
    }

    /// <summary>The name every blob shadow's object has.</summary>
    public const string ShadowName = "Shadow";

    // ---- window size --------------------------------------------------------------------------

    /// <summary>The window sizes offered, each known by its width, which is what is stored.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(800, 600), (1024, 576), (1280, 720), (1600, 900), (1920, 1080)];

    /// <summary>The window's width, one of <see cref="WindowSizes"/>; missing: the size the program opens with.</summary>
    public const string WindowWidthKey = "WindowWidth";

    /// <summary>The stored window size, or null when none (or none offered) is stored.</summary>
    public static (int Width, int Height)? StoredWindowSize(GameRuntime rt)
    {
        var w = StoredChoice.Read(rt, WindowWidthKey, [.. WindowSizes.Select(s => s.Width)], 0);
        return w == 0 ? null : WindowSizes.First(s => s.Width == w);
    }

    /// <summary>
    /// The stored size for the window's creation, before the runtime (and its log) exists: a size
    /// not offered is left out here, and reported once the runtime reads it.
    /// </summary>
    public static (int Width, int Height)? StoredWindowSize(PreferenceStore prefs)
    {
        var w = prefs.GetInt(WindowWidthKey, 0);
        return WindowSizes.Any(s => s.Width == w) ? WindowSizes.First(s => s.Width == w) : null;
    }

    /// <summary>Whether the window is made with vsync: off only for a stored 0.</summary>
    public static bool StoredVSync(PreferenceStore prefs) => prefs.GetInt(VSyncKey, 1) != 0;

    /// <summary>Stores the size and asks the window for it at once, out of full screen.</summary>
    public static void SetWindowSize(GameRuntime rt, (int Width, int Height) size)
    {
        rt.Preferences.SetInt(WindowWidthKey, size.Width);
        if (rt.Application.FullScreen) Set(rt, false);
        rt.Application.Display.WindowSize = size;
    }

    public static string SizeText((int Width, int Height) size) =>
        size.Width.ToString(CultureInfo.InvariantCulture) + " × " + size.Height.ToString(CultureInfo.InvariantCulture);

    // ---- frame rate ---------------------------------------------------------------------------

    /// <summary>1 (the first start's): the window waits for the display's refresh; 0: it does not.</summary>
    public const string VSyncKey = "VSync";

    public static bool StoredVSync(GameRuntime rt) => StoredChoice.ReadSwitch(rt, VSyncKey, true);

    public static void SetVSync(GameRuntime rt, bool on)
    {
        rt.Preferences.SetInt(VSyncKey, on ? 1 : 0);
        rt.Application.Display.VSync = on;
    }

    /// <summary>Frames a second at most: one of <see cref="FrameCaps"/>; -1 (the first start's) the display's refresh rate, 0 none.</summary>
    public const string FrameCapKey = "FrameCap";

    public const int DisplayRate = -1;

    public static readonly int[] FrameCaps = [DisplayRate, 30, 60, 120, 0];

    public static int StoredFrameCap(GameRuntime rt) => StoredChoice.Read(rt, FrameCapKey, FrameCaps, DisplayRate);

    public static void SetFrameCap(GameRuntime rt, int cap)
    {
        rt.Preferences.SetInt(FrameCapKey, cap);
        rt.Application.Display.FrameCap = CapFor(cap);
    }

    private static int? CapFor(int stored) => stored == DisplayRate ? null : stored;

    public static string CapText(int cap) => cap switch
    {
        DisplayRate => "DISPLAY'S",
        0 => "OFF",
        _ => cap.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>1: the frames-a-second counter is drawn small in the top left corner; 0 (the first start's): not.</summary>
    public const string ShowFpsKey = "ShowFps";

    public static bool StoredShowFps(GameRuntime rt) => StoredChoice.ReadSwitch(rt, ShowFpsKey, false);

    public static void SetShowFps(GameRuntime rt, bool on)
    {
        rt.Preferences.SetInt(ShowFpsKey, on ? 1 : 0);
        FpsCounter.Ensure(rt);
    }
}
