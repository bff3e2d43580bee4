using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Storage;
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
