using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The "MainMenu" scene's navigation: the main menu's buttons open the secondary panels, each
/// panel's back button closes it, and a chosen level goes to the shop or straight to "GamePlay".
/// </summary>
public sealed class MenusManager : Behaviour
{
    public const string NotEnoughCashPanelName = "notEnoughCashPanel";
    public const string GamePlayScene = GamePlayUIManager.GamePlayScene;

    #pragma warning disable IDE1006 // the design's names
    public GameObject? _mainmenuScreen;
    public GameObject? _settingsScreen;
    public GameObject? _exitScreen;
    public GameObject? _levelSelection;
    public GameObject? _rateUsScreen;
    public GameObject? _moreGamesPopupScreen;
    public GameObject? _controlsScreen;
    public GameObject? _shopScreen;
    public GameObject? _LoadingImage;

    /// <summary>The free drive's chooser of vehicles.</summary>
    public GameObject? FreeDriveScreen;
    public bool _have_a_shop;
    public bool mode_Based;
    public bool level_Based;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        // The gameplay scene leaves the clock stopped behind its end and pause screens.
        Runtime.Time.TimeScale = 1f;
        Sound?.playBGMainMenu();
        Icons?.HideIcons();
        Icons?.ShowIcons(ScreeName.MainMenu);
    }

    /// <summary>The main menu's buttons, by the numbers <see cref="menusButtonClick"/> takes.</summary>
    public static class MainMenuButton
    {
        public const int Exit = 1;
        public const int Play = 2;
        public const int Settings = 3;
        public const int MoreGames = 4;
        public const int RateUs = 5;
        public const int Controls = 6;
        public const int FreeDrive = 7;
    }

    /// <summary>The exit question's answers, by the numbers <see cref="exitScreenBtnActions"/> takes.</summary>
    public static class ExitAnswer
    {
        public const int Stay = 0;
        /// <summary>Any number but <see cref="Stay"/> quits; this is the one the menu's button sends.</summary>
        public const int Quit = 1;
    }

    /// <summary>One of <see cref="MainMenuButton"/>; anything else only clicks.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void menusButtonClick(int btnNo)
    #pragma warning restore IDE1006
    {
        Sound?.playNormalClickSound();
        switch (btnNo)
        {
            case MainMenuButton.Exit:
                // The icon's canvas lies above the menu's: shown, it would sit undimmed over the question.
                Icons?.HideIcons();
                _exitScreen?.SetActive(true);
                break;
            case MainMenuButton.Play:
                Ads?.ShowInterstitial(PlaceholderName.MainMenuPlay);
                Analytics?.LogEvent(ZarnAnalyticsEvent.PlayBtn);
                Icons?.HideIcons();
                _levelSelection?.SetActive(true);
                break;
            case MainMenuButton.Settings:
                Ads?.ShowInterstitial(PlaceholderName.SettingsBtn);
                Analytics?.LogEvent(ZarnAnalyticsEvent.SettingsBtn);
                Icons?.HideIcons();
                _settingsScreen?.SetActive(true);
                break;
            case MainMenuButton.MoreGames:
                Icons?.HideIcons();
                _moreGamesPopupScreen?.SetActive(true);
                break;
            case MainMenuButton.RateUs:
                Icons?.HideIcons();
                _rateUsScreen?.SetActive(true);
                break;
            case MainMenuButton.Controls:
                Icons?.HideIcons();
                _controlsScreen?.SetActive(true);
                break;
            case MainMenuButton.FreeDrive:
                Icons?.HideIcons();
                FreeDriveScreen?.SetActive(true);
                break;
        }
    }

    #pragma warning disable IDE1006 // the design's names
    public void backToMainMenuFrom(GameObject fromGameObj)
    #pragma warning restore IDE1006
    {
        Sound?.playNormalClickSound();
        fromGameObj.SetActive(false);
        Sound?.playBGMainMenu();
        Runtime.Audio.ListenerPaused = false;
        // Closing the shop's pop-up leaves the shop open, and the shop has no icons.
        if (fromGameObj.Name != NotEnoughCashPanelName) Icons?.ShowIcons(ScreeName.MainMenu);
    }

    /// <summary><see cref="ExitAnswer.Stay"/> stays in the game; anything else quits.</summary>
    #pragma warning disable IDE1006 // the design's names
    public void exitScreenBtnActions(int btnNo)
    #pragma warning restore IDE1006
    {
        Sound?.playNormalClickSound();
        if (btnNo != ExitAnswer.Stay)
        {
            Runtime.Application.Quit();
            return;
        }
        _exitScreen?.SetActive(false);
        _mainmenuScreen?.SetActive(true);
        Icons?.ShowIcons(ScreeName.MainMenu);
    }

    public void GTLevelSelection_OnLvlClicked(int no)
    {
        Sound?.pauseBGSound();
        if (mode_Based)
        {
            Constants.gameMode = no;
            Analytics?.LogEvent(ZarnAnalyticsEvent.GameModeSelected, Constants.gameMode);
        }
        if (level_Based)
        {
            Constants.currentLevel = no;
            Analytics?.LogEvent(ZarnAnalyticsEvent.LevelPlay, Constants.currentLevel);
        }
        Ads?.ShowInterstitial(PlaceholderName.LvlSelectNext);
        if (_have_a_shop)
        {
            _shopScreen?.SetActive(true);
            Sound?.resumeBGSound();
            return;
        }
        LoadGamePlay();
    }

    /// <summary>Shows the loading picture and loads the gameplay scene with the chosen level; the shop's play button ends here too.</summary>
    public void LoadGamePlay()
    {
        _LoadingImage?.SetActive(true);
        StartCoroutine(LoadAfterAFrame());
    }

    /// <summary>Shows the loading picture and loads the free drive with the vehicle the chooser picked.</summary>
    public void LoadFreeDrive()
    {
        Sound?.pauseBGSound();
        _LoadingImage?.SetActive(true);
        StartCoroutine(LoadAfterAFrame(Scenes.FreeDriveScene.Name));
    }

    /// <summary>One frame with the loading picture drawn, so it stays on screen while the level builds.</summary>
    private IEnumerator LoadAfterAFrame(string scene = GamePlayScene)
    {
        yield return null;
        Runtime.Scenes.Load(scene);
    }

    public void GoToRateUs() => Runtime.Application.OpenURL(GamePlayUIManager.StorePagePrefix + Runtime.Application.Identifier);

    private static SoundController? Sound => SoundController.instance is { IsAlive: true } s ? s : null;
    private static CrossPromoClientController? Icons => CrossPromoClientController.Instance;
    private static ZarnAdsManager? Ads => ZarnAdsManager.Instance is { IsAlive: true } a ? a : null;
    private static ZarnAnalyticsManager? Analytics => ZarnAnalyticsManager.Instance is { IsAlive: true } a ? a : null;
}
