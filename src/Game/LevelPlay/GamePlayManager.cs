using System.Collections;
using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Turns the chosen game mode and level into a running level, and runs the two end-of-level
/// sequences: failure (<see cref="GameOverWait"/>) and completion (<see cref="LevelEndWait"/>).
/// </summary>
public sealed class GamePlayManager : Behaviour
{
    public const int CompletionCoins = 100;
    public const float FailureFirstWait = 1f;
    public const float FailureOfferWait = 6f;
    public const float CompletionWait = 2f;

    #pragma warning disable IDE1006 // the design's names
    public static GamePlayManager? instance;

    /// <summary>One object per game mode, each with a <see cref="GameModeParameters"/>; all inactive in the scene.</summary>
    public GameObject[] modes = [];

    public GameObject? _Vehicle;

    /// <summary>The camera object that follows the active vehicle by itself; inactive until the level starts.</summary>
    public GameObject? _VehicleCamera;

    public GameModeParameters? currentMode;
    #pragma warning restore IDE1006

    private Coroutine? _endSequence;
    private bool _ended;
    private bool _endedByFailure;
    private double _drivenBefore;
    private double? _drivingSince;

    /// <summary>
    /// Game-time seconds driven in this attempt: from OK until an end sequence starts, again after
    /// a continue; pauses stop game time, so they count nothing.
    /// </summary>
    /// <summary>What this attempt's drop-offs paid, for the complete screen.</summary>
    public int DropOffCoinsEarned { get; private set; }

    /// <summary>A drop-off paid <paramref name="coins"/>.</summary>
    public void PaidDropOff(int coins) => DropOffCoinsEarned += coins;

    public float DrivenSeconds => (float)(_drivenBefore + (_drivingSince is { } since ? Runtime.Time.Time - since : 0));

    /// <summary>Raised as a completion sequence starts, the countdown still where the finish found it.</summary>
    public event Action? Completed;

    /// <summary>True once an end sequence has started for the attempt in progress.</summary>
    public bool IsEnding => _ended;

    /// <summary>True while the failure sequence is still counting down its waits.</summary>
    public bool IsFailureSequenceRunning => _endSequence is { IsRunning: true } && _endedByFailure;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        CrossPromoClientController.Instance?.HideIcons();
        // The screens freeze the level behind the objective screen; if they started first, keep it frozen.
        var screens = GamePlayUIManager.instance;
        var objectiveUp = screens is { IsAlive: true } && screens._ObjectiveScreen is { ActiveSelf: true };
        if (!objectiveUp) Runtime.Time.TimeScale = 1f;
        Runtime.Audio.ListenerPaused = Constants.IsSoundOn(Runtime) == 0;
    }

    /// <summary>Starts the level: the objective screen's OK.</summary>
    public void OnStartGame()
    {
        var m = Constants.gameMode;
        var k = Constants.currentLevel;
        if (m < 0 || m >= modes.Length || modes[m] is null)
        {
            Runtime.Log.Error($"GamePlayManager: no mode object for game mode {m}");
            return;
        }

        Runtime.Time.TimeScale = 1f;
        var modeObject = modes[m];
        modeObject.SetActive(true);
        currentMode = modeObject.GetComponent<GameModeParameters>();
        var missing = currentMode is null ? "no GameModeParameters on the mode object" : currentMode.MissingDataFor(k);
        if (missing is not null)
        {
            Runtime.Log.Error($"GamePlayManager: level {k} of game mode {m} cannot start: {missing}");
            return;
        }
        var mode = currentMode!;

        _ended = false;
        _endedByFailure = false;
        _endSequence = null;
        _drivenBefore = 0;
        DropOffCoinsEarned = 0;
        _drivingSince = Runtime.Time.Time;

        _Vehicle = mode.vehicles[k];
        _Vehicle.SetActive(true);
        var pose = mode._carPos[k];
        _Vehicle.Transform.Position = pose.Position;
        _Vehicle.Transform.Rotation = pose.Rotation;

        var destination = mode.destinations[k];
        var arrow = _Vehicle.GetComponent<VehicleTriggerHandler>()?.arrow?.GetComponent<ArrowPointing>();
        if (arrow is not null) arrow.target = destination.Transform;

        _VehicleCamera?.SetActive(true);
        timeController.instance?.startTimerLevel(mode.playTime[k], false);
        Constants.timeCount = mode.playTime[k];
        destination.SetActive(true);
        if (k < mode.paths.Length) mode.paths[k]?.SetActive(true);
    }

    /// <summary>Fails the attempt: the timer at zero, or the fourth obstacle hit.</summary>
    public void GameOver()
    {
        // Said in the fail screen's first frame; the counts fill in after the offer.
        if (!_ended) FailReason = Constants.obstacleHitCount >= VehicleTriggerHandler.FailingHitCount ? TooManyHitsText : TimesUpText;
        BeginEnd(failure: true);
    }

    public const string TimesUpText = "TIME'S UP";
    public const string TooManyHitsText = "TOO MANY HITS";

    /// <summary>Why the last attempt failed, as the fail screen says it; empty before a failure.</summary>
    public string FailReason { get; private set; } = "";

    /// <summary>Completes the attempt: the finish area, or a completed parking check.</summary>
    public void GameComplete() => BeginEnd(failure: false);

    /// <summary>Erases every preference key.</summary>
    public void ResetPrefs() => Runtime.Preferences.DeleteAll();

    /// <summary>
    /// A continue after a rewarded video: drops what is left of a pending failure sequence, so it
    /// cannot freeze or fail the resumed level, and lets the resumed level end again.
    /// </summary>
    public void CancelFailureSequence()
    {
        if (!_ended || !_endedByFailure) return;
        StopCoroutine(_endSequence);
        _endSequence = null;
        _ended = false;
        _endedByFailure = false;
        _drivingSince = Runtime.Time.Time;
    }

    private void BeginEnd(bool failure)
    {
        // Further hits, a second touch of the finish or the timer running out during the wait
        // would otherwise pay, store progress and log a second time for the same attempt.
        if (_ended) return;
        _ended = true;
        _endedByFailure = failure;
        if (_drivingSince is { } since) _drivenBefore += Runtime.Time.Time - since;
        _drivingSince = null;
        _endSequence = StartCoroutine(failure ? GameOverWait() : LevelEndWait());
        if (!failure) Runtime.Log.Raise(Completed, static h => h(), static h => $"Exception in a completion handler ({h.Method.Name})");
    }

    public IEnumerator GameOverWait()
    {
        yield return new WaitForSeconds(FailureFirstWait);
        var ui = GamePlayUIManager.instance;
        ui?.vehicleHudCanvas?.SetActive(false);
        if (ui?.FailReasonText is { } reason) reason.Content = FailReason;
        ui?._LevelFailScreen?.SetActive(true);
        ui?.BannerHide();
        CrossPromoClientController.Instance?.HideIcons();
        ui?.WatchVideoPanelEnable();

        yield return new WaitForSeconds(FailureOfferWait);
        // A continue video chosen during the offer decides first: its reward drops the rest of
        // this sequence, while a video closed early lets it go on from here.
        yield return new WaitWhile(() => ZarnAdsManager.Instance is { IsAlive: true, IsRewardedVideoShowing: true });
        ui?.WatchVideoPanelDisable();
        ui?.NativeBannerShow();
        Runtime.Time.TimeScale = 0f;
        if (ui?.passengerCounter is { } counter)
            counter.Content = Constants.gameMode != 0 ? "--" : Constants.obstacleHitCount.ToString(CultureInfo.InvariantCulture);
        if (ui?.timeCounter is { } time) time.Content = Constants.timeCount.ToString(CultureInfo.InvariantCulture);
        ZarnAdsManager.Instance?.ShowInterstitial(PlaceholderName.GamePlayFail);
        ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.LevelFailed, Constants.currentLevel + 1);
        _endSequence = null;
    }

    public IEnumerator LevelEndWait()
    {
        yield return new WaitForSeconds(CompletionWait);
        var ui = GamePlayUIManager.instance;
        ui?.vehicleHudCanvas?.SetActive(false);
        playerPrefz.AddCash(CompletionCoins, Runtime);
        Runtime.Time.TimeScale = 0f;
        LevelStars.Record(Runtime.Preferences, Constants.currentLevel, LevelStars.ForCurrentAttempt());
        // The summary is computed as the panel opens, so it already includes the coins.
        ui?._LevelCompltScreen?.SetActive(true);
        CrossPromoClientController.Instance?.HideIcons();

        var prefs = Runtime.Preferences;
        var k = Constants.currentLevel;
        var unlocked = prefs.GetInt(Constants.kKEYMaxUnlockedLvl, 0);
        if (unlocked < Constants.TOTAL_LEVELS - 1 && unlocked == k) prefs.SetInt(Constants.kKEYMaxUnlockedLvl, unlocked + 1);

        ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.LevelComplete, k + 1);
        ZarnAdsManager.Instance?.ShowInterstitial(PlaceholderName.GamePlayComplete);

        if (k % 2 != 0)
        {
            ui?.NativeBannerShow();
            ui?.BannerHide();
        }
        else if (prefs.GetInt(Constants.PrefKeys.RateUs, 0) == 0)
        {
            ui?._RateUsScreen?.SetActive(true);
            CrossPromoClientController.Instance?.HideIcons();
            ZarnAnalyticsManager.Instance?.LogEvent(ZarnAnalyticsEvent.RateUsInGame);
        }
        _endSequence = null;
    }
}
