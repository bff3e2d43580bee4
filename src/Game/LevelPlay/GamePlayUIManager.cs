using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The gameplay scene's screens: objective, pause, level fail, level complete, in-game rate-us,
/// loading and the watch-video offer, the head-up texts, and the scene's one door to banners and
/// the cross-promotion views. Each panel's buttons call one handler with a button number.
/// </summary>
public sealed class GamePlayUIManager : Behaviour
{
    public const string GamePlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";
    public const string StorePagePrefix = "market://details?id=";

    #pragma warning disable IDE1006 // the design's names
    public static GamePlayUIManager? instance;

    public GameObject? _ObjectiveScreen;
    public GameObject? _PauseScreen;
    public GameObject? _LevelFailScreen;
    public GameObject? _LevelCompltScreen;
    public GameObject? _RateUsScreen;
    public GameObject? _LoadingScreen;
    public GameObject? _watchVideoScreen;

    /// <summary>The vehicle package's on-screen driving canvas, shown only while the player drives.</summary>
    public GameObject? vehicleHudCanvas;

    public Text? _timerText;
    public Text? _ObjectiveTxt;
    public Text? ObjectiveHintText;
    public Text? LevelNameText;
    public Text? _obstacleHitCounterText;
    public Text? _coinsText;

    /// <summary>The fail panel's counter text.</summary>
    public Text? passengerCounter;

    /// <summary>The fail panel's time text.</summary>
    public Text? timeCounter;

    /// <summary>The fail panel's line saying why: set as the panel opens.</summary>
    public Text? FailReasonText;
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        instance = this;
        NativeBannerHide();
        BannerHide();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var modes = GamePlayManager.instance?.modes;
        var m = Constants.gameMode;
        var k = Constants.currentLevel;
        var parameters = modes is not null && m >= 0 && m < modes.Length ? modes[m]?.GetComponent<GameModeParameters>() : null;
        // The mode object is still inactive here, so its parameters are read through the manager.
        if (_ObjectiveTxt is not null && parameters is not null && k >= 0 && k < parameters.objectiveString.Length)
            _ObjectiveTxt.Content = parameters.objectiveString[k] ?? "";
        if (ObjectiveHintText is not null && parameters is not null && k >= 0 && k < parameters.ObjectiveHint.Length)
            ObjectiveHintText.Content = parameters.ObjectiveHint[k] ?? "";
        if (LevelNameText is not null && parameters is not null && k >= 0 && k < parameters.LevelName.Length)
            LevelNameText.Content = parameters.LevelName[k] ?? "";
        Runtime.Time.TimeScale = 0f;
        _ObjectiveScreen?.SetActive(true);
        CrossPromoClientController.Instance?.HideIcons();
    }

    // ---- objective and pause ----------------------------------------------------------------

    public void GTObjectiveControl_OnOKClicked()
    {
        PlayClick();
        _ObjectiveScreen?.SetActive(false);
        vehicleHudCanvas?.SetActive(true);
        GamePlayManager.instance?.OnStartGame();
        CrossPromoClientController.Instance?.ShowIcons(ScreeName.GamePlay);
    }

    public void PauseBtnClicked()
    {
        // As with the keys: a pause over an end sequence would leave its screens half-shown.
        if (GamePlayManager.instance is { IsAlive: true, IsEnding: true }) return;
        PlayClick();
        Ads?.ShowInterstitial(PlaceholderName.PauseBtn);
        Runtime.Time.TimeScale = 0f;
        vehicleHudCanvas?.SetActive(false);
        _PauseScreen?.SetActive(true);
        NativeBannerShow();
        BannerHide();
        CrossPromoClientController.Instance?.HideIcons();
        Runtime.Audio.ListenerPaused = true;
    }

    /// <summary>The pause screen's buttons, by the numbers <see cref="GTPause_OnBtnClicked"/> takes.</summary>
    public static class PauseButton
    {
        public const int Restart = 0;
        public const int MainMenu = 1;
        public const int Resume = 2;
    }

    /// <summary>One of <see cref="PauseButton"/>; anything else resumes too.</summary>
    public void GTPause_OnBtnClicked(int btnNo)
    {
        // Resuming leaves every sound audible, whatever the sound switch says.
        Runtime.Audio.ListenerPaused = false;
        PlayClick();
        switch (btnNo)
        {
            case PauseButton.Restart:
                LeaveFor(GamePlayScene);
                break;
            case PauseButton.MainMenu:
                LeaveFor(MainMenuScene);
                break;
            default:
                Runtime.Time.TimeScale = 1f;
                BannerHide();
                NativeBannerHide();
                _PauseScreen?.SetActive(false);
                CrossPromoClientController.Instance?.ShowIcons(ScreeName.GamePlay);
                vehicleHudCanvas?.SetActive(true);
                break;
        }
    }

    // ---- level fail and the continue --------------------------------------------------------

    /// <summary>The level-fail screen's buttons, by the numbers <see cref="GTLevelFail_OnBtnClicked"/>
    /// takes (<see cref="Continue"/>: after a rewarded video).</summary>
    public static class FailButton
    {
        public const int Retry = 0;
        public const int Continue = 1;
        public const int MainMenu = 2;
    }

    /// <summary>One of <see cref="FailButton"/>; anything else goes to the main menu too.</summary>
    public void GTLevelFail_OnBtnClicked(int btnNo)
    {
        PlayClick();
        switch (btnNo)
        {
            case FailButton.Retry:
                LeaveFor(GamePlayScene);
                break;
            case FailButton.Continue:
                RewardedVideoToCountinue();
                break;
            default:
                _LoadingScreen?.SetActive(true);
                NativeBannerHide();
                BannerShow();
                CrossPromoClientController.Instance?.ShowIcons(ScreeName.Loading);
                Runtime.Scenes.Load(MainMenuScene);
                break;
        }
    }

    public void RewardedVideoToCountinue() =>
        Ads?.ShowRewardedVideo(PlaceholderName.LvlRetryRewarded, OnRewardedVideoResult);

    /// <summary>The rewarded video's result: only a completed video continues the level.</summary>
    public void OnRewardedVideoResult(string adState, string adTag)
    {
        // The video may end after the scene has gone (the player left meanwhile).
        if (!IsAlive) return;
        if (adState == ZarnAdsManager.RewardCompleteState) CountinueFunc();
    }

    /// <summary>Resumes the failed level where the vehicle stands, with half the level's time.</summary>
    public void CountinueFunc()
    {
        var manager = GamePlayManager.instance;
        manager?.CancelFailureSequence();
        var limits = GameModeParameters.instance?.playTime;
        var k = Constants.currentLevel;
        if (limits is not null && k >= 0 && k < limits.Length) timeController.instance?.startTimerLevel(limits[k], true);
        Runtime.Time.TimeScale = 1f;
        _LevelFailScreen?.SetActive(false);
        WatchVideoPanelDisable();
        // Back to the ad surfaces of driving: the failure put the rectangle and the promotion over the HUD.
        NativeBannerHide();
        BannerHide();
        vehicleHudCanvas?.SetActive(true);
        manager?._VehicleCamera?.SetActive(true);
    }

    // ---- level complete and rate-us ---------------------------------------------------------

    /// <summary>The level-complete screen's buttons, by the numbers <see cref="GTLevelComplete_OnBtnClicked"/>
    /// takes (<see cref="Next"/>: the following level, the menu after the last).</summary>
    public static class CompleteButton
    {
        public const int Replay = 0;
        public const int MainMenu = 1;
        public const int Next = 2;
    }

    /// <summary>One of <see cref="CompleteButton"/>; anything else goes on too.</summary>
    public void GTLevelComplete_OnBtnClicked(int btnNo)
    {
        PlayClick();
        _LoadingScreen?.SetActive(true);
        NativeBannerHide();
        BannerShow();
        CrossPromoClientController.Instance?.ShowIcons(ScreeName.Loading);
        switch (btnNo)
        {
            case CompleteButton.Replay:
                Runtime.Scenes.Load(GamePlayScene);
                break;
            case CompleteButton.MainMenu:
                Runtime.Scenes.Load(MainMenuScene);
                break;
            default:
                if (Constants.currentLevel >= Constants.TOTAL_LEVELS - 1)
                {
                    Runtime.Scenes.Load(MainMenuScene);
                }
                else
                {
                    Constants.currentLevel++;
                    Runtime.Scenes.Load(GamePlayScene);
                }
                break;
        }
    }

    /// <summary>The rate-us screen's buttons, by the numbers <see cref="GTRateUS_OnBtnClicked"/> takes.</summary>
    public static class RateUsButton
    {
        public const int NotNow = 0;
        public const int Rate = 1;
    }

    /// <summary>One of <see cref="RateUsButton"/>; anything else only clicks.</summary>
    public void GTRateUS_OnBtnClicked(int btnNo)
    {
        PlayClick();
        switch (btnNo)
        {
            case RateUsButton.Rate:
                Runtime.Preferences.SetInt(Constants.PrefKeys.RateUs, 1);
                Runtime.Application.OpenURL(StorePagePrefix + Runtime.Application.Identifier);
                Runtime.Preferences.SetInt(Constants.PrefKeys.RatePref, 20);
                _RateUsScreen?.SetActive(false);
                NativeBannerHide();
                BannerHide();
                CrossPromoClientController.Instance?.ShowIcons(ScreeName.GamePlay);
                ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.RateUsYes);
                break;
            case RateUsButton.NotNow:
                _RateUsScreen?.SetActive(false);
                NativeBannerShow();
                BannerHide();
                CrossPromoClientController.Instance?.ShowIcons(ScreeName.GamePlay);
                ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.RateUsNo);
                break;
        }
    }

    // ---- head-up display --------------------------------------------------------------------

    public void SetObjective(string text)
    {
        if (_ObjectiveTxt is not null) _ObjectiveTxt.Content = text;
    }

    public void SetObstacleHitTextValue()
    {
        if (_obstacleHitCounterText is not null) _obstacleHitCounterText.Content = HitsText(Constants.obstacleHitCount);
    }

    /// <summary>"1 / 4": the hits so far and the count that fails the level.</summary>
    public static string HitsText(int hits) =>
        string.Create(CultureInfo.InvariantCulture, $"{hits} / {VehicleTriggerHandler.FailingHitCount}");

    public void ResetObstacleHitCounter()
    {
        Constants.obstacleHitCount = 0;
        (instance ?? this).SetObstacleHitTextValue();
    }

    /// <summary>The coin total: written as the attempt starts and again as a drop-off pays.</summary>
    public void SetGamePlayCoinsCounterText()
    {
        if (_coinsText is not null) _coinsText.Content = playerPrefz.getCash(Runtime).ToString(CultureInfo.InvariantCulture);
    }

    public void PlayHornSound()
    {
        if (SoundController.instance is { IsAlive: true } sound) sound.hornSound();
    }

    // ---- the watch-video offer and banners --------------------------------------------------

    public void WatchVideoPanelEnable()
    {
        _watchVideoScreen?.SetActive(true);
        CrossPromoClientController.Instance?.HideIcons();
    }

    public void WatchVideoPanelDisable()
    {
        _watchVideoScreen?.SetActive(false);
        CrossPromoClientController.Instance?.ShowIcons(ScreeName.GamePlay);
    }

    public void BannerShow() => AdSurfaces.BannerShow();

    public void BannerHide() => AdSurfaces.BannerHide();

    public void NativeBannerShow() => AdSurfaces.NativeBannerShow();

    public void NativeBannerHide() => AdSurfaces.NativeBannerHide();

    private static ZarnAdsManager? Ads => ZarnAdsManager.Instance is { IsAlive: true } ads ? ads : null;

    private void LeaveFor(string scene)
    {
        _LoadingScreen?.SetActive(true);
        NativeBannerHide();
        BannerShow();
        Runtime.Scenes.Load(scene);
    }

    private static void PlayClick()
    {
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
    }
}
