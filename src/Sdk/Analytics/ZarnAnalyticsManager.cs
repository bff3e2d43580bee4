using System.Collections;
using System.Globalization;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Net;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.Platform.Analytics;

namespace TransitDrive.Sdk.Analytics;

/// <summary>
/// The one entry point through which the game and the SDK record analytics events. Sends each
/// event to Flurry and to Firebase Analytics, as the downloaded configuration allows.
/// </summary>
public sealed class ZarnAnalyticsManager : Behaviour
{
    public static readonly TimeSpan MaxRequestTimeout = TimeSpan.FromSeconds(10);

    private static ZarnAnalyticsManager? _instance;

    #pragma warning disable IDE1006 // the design's names
    private bool isFromAwake;
    #pragma warning restore IDE1006
    private ZarnAdAnalyticsIDS _ids = new();
    private TimeSpan _requestTimeout = MaxRequestTimeout;
    private IFlurryClient? _flurry;
    private IFirebaseAnalyticsClient? _firebase;

    /// <summary>Events are sent only while this is on.</summary>
    #pragma warning disable IDE1006 // the design's names
    public bool _AnalyticsEnabled;

    /// <summary>Echo every sent event to the debug log and let the Flurry client log.</summary>
    public bool _DebugMode;

    /// <summary>The ids; never null.</summary>
    public ZarnAdAnalyticsIDS _adAnalyticsIDS
    #pragma warning restore IDE1006
    {
        get => _ids;
        set => _ids = value ?? new ZarnAdAnalyticsIDS();
    }

    /// <summary>Time-out of the configuration request; never longer than 10 seconds, since the main thread waits for it.</summary>
    public TimeSpan RequestTimeout
    {
        get => _requestTimeout;
        set => _requestTimeout = value <= TimeSpan.Zero || value > MaxRequestTimeout ? MaxRequestTimeout : value;
    }

    /// <summary>Where the default clients write their records; the analytics folder in the runtime's data folder when null.</summary>
    public string? AnalyticsDirectory { get; set; }

    /// <summary>The Flurry client; our recording stand-in unless one is set before first use.</summary>
    public IFlurryClient FlurryClient
    {
        get => _flurry ??= new FlurryClient(new AnalyticsEventLog(RecordFile("flurry.jsonl"), log: LogOrNull), LogOrNull);
        set => _flurry = value;
    }

    /// <summary>The Firebase Analytics client; our recording stand-in unless one is set before first use.</summary>
    public IFirebaseAnalyticsClient FirebaseClient
    {
        get => _firebase ??= new FirebaseAnalyticsClient(new AnalyticsEventLog(RecordFile("firebase.jsonl"), log: LogOrNull));
        set => _firebase = value;
    }

    /// <summary>The live manager, found in the loaded scenes when none is cached.</summary>
    public static ZarnAnalyticsManager? Instance
    {
        get
        {
            if (SdkLookups.Held) return null;
            if (_instance is { IsAlive: true }) return _instance;
            _instance = GameRuntime.Current?.FindObjectOfType<ZarnAnalyticsManager>();
            if (_instance is not null) _instance.Runtime.DontDestroyOnLoad(_instance.GameObject);
            return _instance;
        }
    }

    // ---- hooks ------------------------------------------------------------------------------

    protected override void Awake()
    {
        _instance = this;
        Runtime.DontDestroyOnLoad(GameObject);
        isFromAwake = true;
    }

    protected override void OnEnable() =>
        ZarnAnalyticsServerController.onPopulateZarnAdsParmsCallback += ZarnAnalyticsServerController_onPopulateZarnAdsParmsCallback;

    protected override void OnDisable() =>
        ZarnAnalyticsServerController.onPopulateZarnAdsParmsCallback -= ZarnAnalyticsServerController_onPopulateZarnAdsParmsCallback;

    protected override void Start()
    {
        // Blocks until the configuration is applied, so the launch events below see it.
        ZarnAnalyticsServerController.Instance.DownloadAllJsonData(this);

        var domain = ZarnAllPluginsDonotDestroy.instance?._domianNameURL ?? DomainName.NONE;
        LogEvent(nameof(ZarnAnalyticsEvent.GameLaunch) + "_" + Runtime.Application.Identifier);
        LogEvent(nameof(ZarnAnalyticsEvent.VersionNo) + "_" + Runtime.Application.Version);
        LogEvent(nameof(ZarnAnalyticsEvent.DomainName) + "_" + domain);
    }

    protected override void OnApplicationQuit() => LogEvent(ZarnAnalyticsEvent.OnApplicationQuit);

    // ---- events -----------------------------------------------------------------------------

    /// <summary>
    /// Sends one event. Flurry receives the name as given; Firebase Analytics receives it in the
    /// form its name rules accept (see <see cref="FirebaseEventNames.ToServiceName"/>), since it
    /// silently drops any other name.
    /// </summary>
    public void LogEvent(string eventName)
    {
        eventName ??= "";
        if (!isFromAwake)
        {
            LogError("LOAD SPLASH SCREEN ANALYTICS NOT WORKING...");
            return;
        }
        if (!ShouldProceedForAnalytics()) return;
        if (_DebugMode) Log("ZarnAnalytics EVENT: " + eventName);
        if (ShouldProceedForFlurry()) FlurryClient.LogEvent(eventName);
        FirebaseClient.LogEvent(FirebaseEventNames.ToServiceName(eventName));
    }

    public void LogEvent(ZarnAnalyticsEvent analyticsEvent) => LogEvent(EventName(analyticsEvent, 0));

    /// <summary>Sends the event with the number's absolute value.</summary>
    public void LogEvent(ZarnAnalyticsEvent analyticsEvent, int number) =>
        // In 64 bits: the absolute value of int.MinValue does not fit in 32.
        LogEvent(EventName(analyticsEvent, Math.Abs((long)number)));

    /// <summary>The event name of a member; n is the number in decimal digits.</summary>
    #pragma warning disable IDE1006 // the design's names
    public static string getStringFromEventType(ZarnAnalyticsEvent analyticsEvent, int number) => EventName(analyticsEvent, number);
    #pragma warning restore IDE1006

    private static string EventName(ZarnAnalyticsEvent e, long number)
    {
        var n = number.ToString(CultureInfo.InvariantCulture);
        return e switch
        {
            ZarnAnalyticsEvent.DomainName => "DomainName",
            ZarnAnalyticsEvent.VersionNo => "VersionNo",
            ZarnAnalyticsEvent.GameLaunch => "GameLaunch",
            ZarnAnalyticsEvent.PlayBtn => "play_btn_click",
            ZarnAnalyticsEvent.SettingsBtn => "settings_btn_click",
            ZarnAnalyticsEvent.RateUsBtn => "rateus_btn_click",
            ZarnAnalyticsEvent.RateUsInGame => "rateus_in_game",
            ZarnAnalyticsEvent.RateUsYes => "rateus_yes",
            ZarnAnalyticsEvent.RateUsNo => "rateus_no",
            ZarnAnalyticsEvent.MoreGamesBtn => "moregames_btn_click",
            ZarnAnalyticsEvent.ExitBtn => "exit_btn_click",
            ZarnAnalyticsEvent.HelpBtn => "help_ban_click",
            ZarnAnalyticsEvent.ShopOpen => "shop_open",
            ZarnAnalyticsEvent.WatchVideoUnlockLvl => "watch_video_UnlcokLVL",
            ZarnAnalyticsEvent.WatchVideoEarnCoins => "watch_video_EarnCoins",
            ZarnAnalyticsEvent.PlayerPurchased => "player_" + n + "_purchased",
            ZarnAnalyticsEvent.PlayerSelect => "player_" + n + "_selected",
            ZarnAnalyticsEvent.VehiclePurchased => "vehicle_" + n + "_purchased",
            ZarnAnalyticsEvent.VehicleSelect => "vehicle_" + n + "_selected",
            ZarnAnalyticsEvent.WeaponPurchased => "weapon_" + n + "_purchased",
            ZarnAnalyticsEvent.WeaponSelect => "weapon_" + n + "_selected",
            ZarnAnalyticsEvent.ToolPurchased => "tool_" + n + "_purchased",
            ZarnAnalyticsEvent.ToolSelect => "tool_" + n + "_selected",
            ZarnAnalyticsEvent.ItemPurchased => "item_" + n + "_purchased",
            ZarnAnalyticsEvent.ItemSelect => "item_" + n + "_selected",
            ZarnAnalyticsEvent.LevelPlay => "level_" + n + "_play",
            ZarnAnalyticsEvent.LevelFailed => "level_" + n + "_failed",
            ZarnAnalyticsEvent.LevelComplete => "level_" + n + "_complete",
            ZarnAnalyticsEvent.GameModeSelected => "gamemode_" + n + "_selected",
            ZarnAnalyticsEvent.OnApplicationPause => "OnApplicationPause",
            ZarnAnalyticsEvent.OnApplicationResume => "OnApplicationResume",
            ZarnAnalyticsEvent.OnApplicationQuit => "OnApplicationQuit",
            _ => "unrecognized",
        };
    }

    // ---- gates and networks -----------------------------------------------------------------

    public bool ShouldProceedForAnalytics()
    {
        if (_AnalyticsEnabled) return true;
        Log("Analytics are disabled From Server");
        return false;
    }

    public bool ShouldProceedForFlurry()
    {
        if (!ShouldProceedForAnalytics()) return false;
        if (HasFlurryKey) return true;
        Log("Flurry Id empty");
        return false;
    }

    public void IntializeNetworks()
    {
        if (ShouldProceedForAnalytics()) IntializeFlurry();
    }

    public void IntializeFlurry()
    {
        if (!HasFlurryKey)
        {
            Log("Flurry Id empty");
            return;
        }
        new FlurryBuilder(FlurryClient)
            .WithCrashReporting(true)
            .WithLogEnabled(_DebugMode)
            .WithLogLevel(FlurryLogLevel.Verbose)
            .Build(_adAnalyticsIDS._FlurryID!);
    }

    /// <summary>Nothing to start: kept for the network list's symmetry.</summary>
    public void IntializeUnityAnalytics()
    {
    }

    public void ZarnAnalyticsServerController_onPopulateZarnAdsParmsCallback() => IntializeNetworks();

    // ---- download helpers -------------------------------------------------------------------

    /// <summary>This manager's configuration request, sent ahead or at its start.</summary>
    internal StartupDocument ConfigurationDownload => _configuration ??= new StartupDocument(this, () => RequestTimeout);

    private StartupDocument? _configuration;

    /// <summary>
    /// Sends a GET for <paramref name="url"/> and blocks until it has finished, at most
    /// <see cref="RequestTimeout"/>: the request's own deadline ends it, and the wait is bounded
    /// too in case that deadline never fires.
    /// </summary>
    public HttpRequest GetAdsJson(string url) => ConfigurationDownload.Wait(ConfigurationDownload.Send(url));

    /// <summary>A routine that ends when <paramref name="request"/> has finished, for callers that must not block.</summary>
    public IEnumerator WaitForRequest(HttpRequest request) => StartupDocument.UntilDone(request);

    /// <summary>The downloaded document is never stored: each start fetches it again.</summary>
    public void SaveAdsDataToFile(string text)
    {
    }

    /// <summary>Applies the copy of the configuration shipped with the application.</summary>
    public void ReadJsonAdsDataFromFile()
    {
        var text = Runtime.Resources.Load(ZarnAnalyticConstants.FILE_PATH_AnalyticData);
        if (text is null)
        {
            LogError("ReadJsonAdsDataFromFile() Analytics Json Data Not Found");
            return;
        }
        Log("jsonString: " + AnalyticsJson.MaskKeys(text));
        ZarnAnalyticsServerController.Instance.populateZarnAnalyticsParamsFromFile(text, this);
    }

    // ---- helpers ----------------------------------------------------------------------------

    private bool HasFlurryKey => !string.IsNullOrWhiteSpace(_adAnalyticsIDS._FlurryID);

    private Engine.Logging.Log? LogOrNull => IsAlive ? Runtime.Log : GameRuntime.Current?.Log;

    private string RecordFile(string name) => Path.Combine(AnalyticsDirectory ?? AnalyticsEventLog.DirectoryIn(Runtime.DataFolder), name);

    private void Log(string line) => ZarnLogsManager.instance?.DebugLog(this, line);

    private void LogError(string line) => ZarnLogsManager.instance?.DebugLogError(this, line);
}
