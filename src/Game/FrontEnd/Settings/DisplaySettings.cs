using TransitDrive.Engine.Core;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>The player's full-screen choice, under a key of the desktop build's own.</summary>
public static class DisplaySettings
{
    /// <summary>1: full screen; missing or anything else: a window.</summary>
    public const string FullScreenKey = "FullScreen";

    public static bool StoredFullScreen(GameRuntime rt) => rt.Preferences.GetInt(FullScreenKey, 0) == 1;

    /// <summary>Asks the host for the stored choice; done once, as the game starts.</summary>
    public static void Apply(GameRuntime rt) => rt.Application.FullScreen = StoredFullScreen(rt);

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
}
