using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Storage;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The splash: puts the ad surfaces in their menu state, gives the sound and music switches
/// their first values on a first run, holds the picture for two seconds and opens the main menu.
/// </summary>
public sealed class SplashScript : Behaviour
{
    public const float HoldSeconds = 2f;
    public const string MainMenuScene = GamePlayUIManager.MainMenuScene;

    protected override void Start()
    {
        Runtime.Audio.ListenerPaused = false;
        NativeBannerHide();
        BannerShow();
        FirstTimeWorking(Runtime.Preferences);
        StartCoroutine(WaitForIt());
    }

    /// <summary>On the first run only ("FirstPlay" reads 0): "FirstPlay", "Sound" and "Music" become 1, in that order.</summary>
    public static void FirstTimeWorking(PreferenceStore prefs)
    {
        if (prefs.GetInt(Constants.PrefKeys.FirstPlay, 0) != 0) return;
        prefs.SetInt(Constants.PrefKeys.FirstPlay, 1);
        prefs.SetInt(Constants.PrefKeys.Sound, 1);
        prefs.SetInt(Constants.PrefKeys.Music, 1);
    }

    public IEnumerator WaitForIt()
    {
        yield return new WaitForSeconds(HoldSeconds);
        Runtime.Scenes.Load(MainMenuScene);
    }

    public void BannerShow() => AdSurfaces.BannerShow();

    public void BannerHide() => AdSurfaces.BannerHide();

    public void NativeBannerShow() => AdSurfaces.NativeBannerShow();

    public void NativeBannerHide() => AdSurfaces.NativeBannerHide();
}

/// <summary>
/// The splash's bar: its first half fills while the SDK's documents download (with the time-out's
/// share gone by), the second over the hold, on the same clock as the hold itself.
/// </summary>
public sealed class SplashProgress : Behaviour
{
    public const string LoadingText = "LOADING";
    public const string ConnectingText = "CONNECTING";

    /// <summary>The part of the bar the downloads take.</summary>
    public const float DownloadShare = 0.5f;

    /// <summary>The longest the documents are waited for, which the bar's first half stands for.</summary>
    public static readonly TimeSpan DownloadTimeOut = TimeSpan.FromSeconds(10);

    public Image? Fill { get; set; }
    public Text? Status { get; set; }

    private bool _waiting;
    private bool _holding;
    private float _elapsed;

    /// <summary>The documents are on their way; the hold has not begun.</summary>
    public void BeginWaiting()
    {
        _waiting = true;
        if (Status is not null) Status.Content = ConnectingText;
    }

    /// <summary>Called while the main thread waits for the documents, before each redraw.</summary>
    public void ShowWaiting(TimeSpan waited)
    {
        if (!_waiting || Fill is null) return;
        Fill.FillAmount = DownloadShare * (float)Math.Clamp(waited / DownloadTimeOut, 0, 1);
    }

    /// <summary>Both documents are in: the hold fills the rest.</summary>
    public void EndWaiting()
    {
        _waiting = false;
        _holding = true;
        if (Status is not null) Status.Content = LoadingText;
        if (Fill is not null) Fill.FillAmount = DownloadShare;
    }

    protected override void Update()
    {
        if (!_holding) return;
        _elapsed += Runtime.Time.DeltaTime;
        if (Fill is not null) Fill.FillAmount = DownloadShare + (1 - DownloadShare) * Math.Min(1f, _elapsed / SplashScript.HoldSeconds);
    }
}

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
