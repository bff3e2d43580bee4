/*
 * Simulates an ad network on the game's own canvases. A load goes through the network simulation
 * and, when filled, marks the placement ready; Show uses that mark up and opens one full-screen
 * overlay, whose callbacks end in Close, which reports the result. Banners keep their own ready
 * marks and a single banner object that is reused between shows. Listeners are reached through
 * Each, either directly from a load's callback or by way of Notify, which queues the call on the
 * main thread.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Sdk.Platform.UnityAds;

/// <summary>
/// The desktop stand-in for Unity Ads. "video" shows as an interstitial (finished when closed),
/// "rewardedVideo" as a rewarded video (finished only when its countdown ends, skipped when
/// closed early). Listener calls reach the main thread through its queue.
/// </summary>
public sealed class PlaceholderUnityAdsClient(GameRuntime runtime) : IUnityAdsClient
{
    public const string NetworkName = "Unity Ads";
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const string BannerObjectName = "UnityBanner";

    private readonly List<IUnityAdsListener> _listeners = [];
    /// <summary>
    /// Placements filled and not yet shown. Show removes the entry, so a further show needs a new
    /// load.
    /// </summary>
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Unlike the full-screen marks, these survive showing and hiding; only HideBanner with destroy
    /// clears them.
    /// </summary>
    private readonly HashSet<string> _bannerReady = new(StringComparer.Ordinal);
    private UnityBannerPosition _bannerPosition = UnityBannerPosition.BOTTOM_CENTER;
    private GameObject? _overlay;
    private GameObject? _banner;

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool IsBannerVisible => _banner is { IsAlive: true, ActiveSelf: true };
    public UnityBannerPosition BannerPosition => _bannerPosition;

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        // A null or empty id leaves the client uninitialised, and a later call with one turns an
        // initialised client back, after which loads report an error.
        IsInitialized = !string.IsNullOrEmpty(gameId);
    }

    public void AddListener(IUnityAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(IUnityAdsListener listener) => _listeners.Remove(listener);

    public void Load(string placementId)
    {
        if (!IsInitialized)
        {
            Notify(l => l.OnUnityAdsDidError("Unity Ads is not initialised; cannot load " + placementId));
            return;
        }
        AdNetworkSimulation.For(runtime).ScheduleLoad(runtime, NetworkName, placementId, filled =>
        {
            if (filled)
            {
                // Marked before the listeners are told, so one that calls Show from
                // OnUnityAdsReady finds the placement ready.
                _ready.Add(placementId);
                Each(l => l.OnUnityAdsReady(placementId));
            }
            else
            {
                Each(l => l.OnUnityAdsDidError("No fill for placement " + placementId));
            }
        });
    }

    public bool IsReady(string placementId) => _ready.Contains(placementId) || _bannerReady.Contains(placementId);

    public void Show() => Show(DefaultPlacement);

    public void Show(string placementId)
    {
        // One full-screen ad at a time: a second request is dropped without any callback, and its
        // placement stays ready for later.
        if (_overlay is { IsAlive: true }) return;
        // Remove both tests for the load and spends it. A placement never loaded, or already
        // shown, reports Failed and no start.
        if (!_ready.Remove(placementId))
        {
            Notify(l => l.OnUnityAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        var label = "placement " + placementId;
        if (placementId == RewardedPlacement)
        {
            _overlay = RewardedOverlay.Create(runtime, NetworkName + " rewarded", label, AdNetworkSimulation.For(runtime).RewardedDuration,
                completed: () => Close(placementId, ShowResult.Finished),
                closedEarly: () => Close(placementId, ShowResult.Skipped));
        }
        else
        {
            _overlay = PlaceholderAdLayer.FullScreen(runtime, PlaceholderAdLayer.InterstitialName, NetworkName + " interstitial", label,
                () => Close(placementId, ShowResult.Finished));
        }
        Notify(l => l.OnUnityAdsDidStart(placementId));
    }

    private void Close(string placementId, ShowResult result)
    {
        // Lets only the first close count. Once the overlay is gone, a further callback from it
        // reports nothing, so a rewarded video ends as either Finished or Skipped, not both.
        if (_overlay is not { IsAlive: true }) return;
        runtime.Destroy(_overlay);
        _overlay = null;
        Notify(l => l.OnUnityAdsDidFinish(placementId, result));
    }

    public void LoadBanner(string placementId)
    {
        if (!IsInitialized)
        {
            Notify(l => l.OnUnityAdsDidError("Unity Ads is not initialised; cannot load the banner " + placementId));
            return;
        }
        AdNetworkSimulation.For(runtime).ScheduleLoad(runtime, NetworkName, placementId, filled =>
        {
            if (filled) _bannerReady.Add(placementId);
            else Each(l => l.OnUnityAdsDidError("No fill for banner " + placementId));
        });
    }

    public void SetBannerPosition(UnityBannerPosition position)
    {
        _bannerPosition = position;
        // The anchor is applied only when a banner is created, so the old one is removed. Its
        // ready mark stays: the next ShowBanner builds it at the new position without another
        // load, and until then no banner is visible.
        if (_banner is { IsAlive: true })
        {
            runtime.Destroy(_banner);
            _banner = null;
        }
    }

    public void ShowBanner(string placementId)
    {
        if (!_bannerReady.Contains(placementId)) return;
        // A living banner, hidden or not, is reused as it is, even for a different placement; a
        // new one is built only when none is alive.
        if (_banner is not { IsAlive: true })
            _banner = PlaceholderAdLayer.Banner(runtime, BannerObjectName, NetworkName + " banner", AnchorOf(_bannerPosition), 320, 50);
        _banner.SetActive(true);
    }

    public void HideBanner(bool destroy = false)
    {
        if (destroy)
        {
            // A destroyed banner has to be loaded again before it can show.
            _bannerReady.Clear();
            if (_banner is { IsAlive: true }) runtime.Destroy(_banner);
            _banner = null;
            return;
        }
        // Only hidden: the object and its ready mark remain, so ShowBanner can bring it back at
        // once.
        if (_banner is { IsAlive: true }) _banner.SetActive(false);
    }

    private static Vector2 AnchorOf(UnityBannerPosition position) => position switch
    {
        UnityBannerPosition.TOP_LEFT => RectTransform.Anchors.TopLeft,
        UnityBannerPosition.TOP_CENTER => RectTransform.Anchors.Top,
        UnityBannerPosition.TOP_RIGHT => RectTransform.Anchors.TopRight,
        UnityBannerPosition.BOTTOM_LEFT => RectTransform.Anchors.BottomLeft,
        UnityBannerPosition.BOTTOM_CENTER => RectTransform.Anchors.Bottom,
        UnityBannerPosition.BOTTOM_RIGHT => RectTransform.Anchors.BottomRight,
        _ => RectTransform.Anchors.Center,
    };

    /// <summary>Later on the main thread, as the real client reports from its own threads.</summary>
    private void Notify(Action<IUnityAdsListener> call) => runtime.MainThread.Post(() => Each(call));

    /// <summary>
    /// Works on a copy of the list, so a listener may add or remove listeners while being called.
    /// The copy is taken when the call runs, so a listener removed after Notify queued it is no
    /// longer reached.
    /// </summary>
    private void Each(Action<IUnityAdsListener> call) =>
        runtime.Log.RaiseEach(_listeners.ToArray(), call, static _ => "Exception in a Unity Ads listener");
}
