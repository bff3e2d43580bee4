/*
 * Shows one promoted game at a time on a full-screen panel and reports each step through static
 * events. Start subscribes to the server controller's list event; when a list arrives, the handler
 * stores it, fills in the current game and sets _isLoaded, without which showInterstitial does
 * nothing. Closing, directly or through an install click, goes through hideInterstitial, which
 * counts the close and prepares the next game, so the picture, address and package fields describe
 * the game on display or the next one due.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>
/// The publisher's own full-screen interstitial. Towards the ads manager it behaves like a
/// network's: loaded when its pictures arrive, shown on request, opening and closing reported
/// through class-wide events, and no longer offered after twice as many closes as games listed.
/// </summary>
public sealed class CrossPromoInterstitial : Behaviour
{
    public delegate void OnAdLoaded(string type);
    public delegate void OnAdFailedToLoad(string error);
    public delegate void OnAdFailedToShow(string error);
    public delegate void OnAdOpening(string type);
    public delegate void OnAdClosed(string type);
    public delegate void OnUserEarnedReward(string amount);

    #pragma warning disable IDE1006 // the design's names
    public static event OnAdLoaded? _onAdLoaded;
    #pragma warning restore IDE1006
    // Part of the network-like surface the ads manager expects; this interstitial never fails or rewards.
#pragma warning disable CS0067
    #pragma warning disable IDE1006 // the design's names
    public static event OnAdFailedToLoad? _onAdFailedToLoad;
    public static event OnAdFailedToShow? _onAdFailedToShow;
    public static event OnUserEarnedReward? _onUserEarnedReward;
    #pragma warning restore IDE1006
#pragma warning restore CS0067
    #pragma warning disable IDE1006 // the design's names
    /// <summary>
    /// Handlers get "video" on opening and closing, but "Interstitial" from _onAdLoaded.
    /// </summary>
    public static event OnAdOpening? _onAdOpening;
    public static event OnAdClosed? _onAdClosed;
    #pragma warning restore IDE1006

    private static CrossPromoInterstitial? _registered;

    public static CrossPromoInterstitial? Instance => !SdkLookups.Held && _registered is { IsAlive: true } ? _registered : null;

    #pragma warning disable IDE1006 // the design's names
    public GameObject? _interstitialPanel;
    public Button? _installButton;
    public Image? _adImage;

    private int currentIndex;
    #pragma warning restore IDE1006
    private List<AppDetails> _crossPromoAppsData = [];

    /// <summary>True while the interstitial may be shown.</summary>
    #pragma warning disable IDE1006 // the design's names
    public bool _isLoaded;

    private string? currentURL;
    private string? currentPackage;
    /// <summary>
    /// Goes up by one per close and is not reset by a new list.
    /// </summary>
    private int imprCount;
    private int maxCount;
    #pragma warning restore IDE1006
    /// <summary>
    /// Set only in Start, so a copy destroyed in Awake has nothing to unsubscribe.
    /// </summary>
    private bool _subscribed;

    public string? CurrentPackage => currentPackage;
    public int ImpressionCount => imprCount;
    public int MaxImpressions => maxCount;
    public bool IsShowing => _interstitialPanel is { ActiveSelf: true };

    protected override void Awake()
    {
        if (Instance is null)
        {
            _registered = this;
            Runtime.DontDestroyOnLoad(GameObject);
        }
        else
        {
            Runtime.DestroyImmediate(GameObject);
        }
    }

    protected override void Start()
    {
        _crossPromoAppsData = [];
        _installButton?.OnClick.AddListener(OnClick);
        CrossPromotionServerController._onInterstitialLoaded += CrossPromotionServerController__onInterstitialLoaded;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling this object after its destruction.
        if (_subscribed) CrossPromotionServerController._onInterstitialLoaded -= CrossPromotionServerController__onInterstitialLoaded;
        // The comparison keeps a destroyed duplicate from clearing the registration of the view
        // that stays.
        if (_registered == this) _registered = null;
    }

    #pragma warning disable IDE1006 // the design's names
    public bool isLoaded() => _isLoaded;

    public void showInterstitial()
    #pragma warning restore IDE1006
    {
        if (!_isLoaded) return;
        // Raised before the panel comes on, so opening handlers still see IsShowing as false.
        Raise(_onAdOpening, h => h("video"));
        _interstitialPanel?.SetActive(true);
        ZarnAnalyticsManager.Instance?.LogEvent("cp_inter_Impr_" + currentPackage);
    }

    #pragma warning disable IDE1006 // the design's names
    public void hideInterstitial()
    #pragma warning restore IDE1006
    {
        // Raised first, so closing handlers still find the panel on and CurrentPackage naming the
        // game being closed.
        Raise(_onAdClosed, h => h("video"));
        _interstitialPanel?.SetActive(false);
        populateButtonData();
    }

    public void OnClick()
    {
        // Logging and opening the page must come before hideInterstitial, which replaces
        // currentPackage and currentURL with the next game's.
        ZarnAnalyticsManager.Instance?.LogEvent("cp_inter_clk_" + currentPackage);
        if (currentURL is not null) Runtime.Application.OpenURL(currentURL);
        hideInterstitial();
    }

    #pragma warning disable IDE1006 // the design's names
    public void populateButtonData()
    #pragma warning restore IDE1006
    {
        // With three games maxCount is 6, so the sixth close turns _isLoaded off.
        imprCount++;
        // At or past the limit: a later, shorter list can bring the limit below the count.
        if (imprCount >= maxCount) _isLoaded = false;
        // A close before the first list has no entry to move to, and ShowEntry would index an
        // empty list.
        if (_crossPromoAppsData.Count == 0) return;
        currentIndex++;
        // Wraps round: with three games the index runs 0, 1, 2, 0.
        if (currentIndex >= _crossPromoAppsData.Count) currentIndex = 0;
        ShowEntry();
    }

    public void CrossPromotionServerController__onInterstitialLoaded(List<AppDetails> apps)
    {
        ZarnLogsManager.instance?.DebugLog(this, "CrossPromotionServerController__onInterstitialLoaded()");
        // An empty list leaves the previous games, limit and _isLoaded as they were.
        if (apps is null || apps.Count == 0) return;
        Raise(_onAdLoaded, h => h("Interstitial"));
        _isLoaded = true;
        _crossPromoAppsData = apps;
        maxCount = apps.Count * 2;
        // The position carries over between lists; index 4 does not fit a new list of three, so it
        // restarts at 0.
        if (currentIndex >= apps.Count) currentIndex = 0;
        ShowEntry();
    }

    /// <summary>
    /// Needs a non-empty list with currentIndex inside it; both callers check this first.
    /// </summary>
    private void ShowEntry()
    {
        var app = _crossPromoAppsData[currentIndex];
        if (_adImage is not null) _adImage.Sprite = app.icon;
        currentURL = app.url;
        currentPackage = app.packageName;
    }

    /// <summary>Synchronous, each handler guarded: the ads manager's handler failing must not stop the show or close.</summary>
    private void Raise<T>(T? handlers, Action<T> call) where T : Delegate =>
        Runtime.Log.Raise(handlers, call, static h => $"Exception in a cross-promotion interstitial handler ({h.Method.Name})");
}
