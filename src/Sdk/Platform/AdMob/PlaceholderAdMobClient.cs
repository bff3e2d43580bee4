using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>
/// The desktop stand-in for AdMob: loads finish after the simulated delay, ads are drawn as
/// marked placeholders, and every event reaches its handlers on the main thread.
/// </summary>
public sealed class PlaceholderAdMobClient(GameRuntime runtime) : IAdMobClient
{
    public const string NetworkName = "AdMob";

    internal GameRuntime Runtime { get; } = runtime;

    public bool IsInitialized { get; private set; }
    public string? AppId { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize? size, AdPosition position, string label) =>
        new PlaceholderBannerView(this, adUnitId, size ?? AdSize.Banner, position, label);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new PlaceholderInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new PlaceholderRewardedAd(this, adUnitId);

    internal void Load(string unit, Action<bool> complete) =>
        AdNetworkSimulation.For(Runtime).ScheduleLoad(Runtime, NetworkName, unit, complete);

    internal void Post(Action action) => Runtime.MainThread.Post(action);

    internal static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => RectTransform.Anchors.Top,
        AdPosition.Bottom => RectTransform.Anchors.Bottom,
        AdPosition.TopLeft => RectTransform.Anchors.TopLeft,
        AdPosition.TopRight => RectTransform.Anchors.TopRight,
        AdPosition.BottomLeft => RectTransform.Anchors.BottomLeft,
        AdPosition.BottomRight => RectTransform.Anchors.BottomRight,
        _ => RectTransform.Anchors.Center,
    };
}

internal sealed class PlaceholderBannerView(PlaceholderAdMobClient client, string adUnitId, AdSize size, AdPosition position, string label)
    : IBannerView
{
    private GameObject? _view;

    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public bool IsLoaded { get; private set; }
    public bool IsHidden { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => IsLoaded && !IsHidden && !IsDestroyed;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        client.Load(AdUnitId, filled =>
        {
            if (IsDestroyed) return;
            if (filled)
            {
                IsLoaded = true;
                Refresh();
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill"));
            }
        });
    }

    public void Show()
    {
        IsHidden = false;
        Refresh();
    }

    public void Hide()
    {
        IsHidden = true;
        Refresh();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        if (_view is { IsAlive: true }) client.Runtime.Destroy(_view);
        _view = null;
    }

    private void Refresh()
    {
        if (IsDestroyed) return;
        if (IsVisible && _view is not { IsAlive: true })
            _view = PlaceholderAdLayer.Banner(client.Runtime, label, PlaceholderAdMobClient.NetworkName + " " + Size.Name,
                PlaceholderAdMobClient.AnchorOf(Position), Size.Width, Size.Height);
        _view?.SetActive(IsVisible);
    }
}

internal sealed class PlaceholderInterstitialAd(PlaceholderAdMobClient client, string adUnitId) : IInterstitialAd
{
    private bool _loaded;
    private bool _destroyed;
    private GameObject? _overlay;

    public string AdUnitId { get; } = adUnitId;
    public bool IsShowing => _overlay is { IsAlive: true };

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        client.Load(AdUnitId, filled =>
        {
            if (_destroyed) return;
            if (filled)
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill"));
            }
        });
    }

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        if (!IsLoaded() || IsShowing) return;
        _loaded = false;
        _overlay = PlaceholderAdLayer.FullScreen(client.Runtime, PlaceholderAdLayer.InterstitialName,
            PlaceholderAdMobClient.NetworkName + " interstitial", AdUnitId, Close);
        client.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    private void Close()
    {
        if (!IsShowing) return;
        client.Runtime.Destroy(_overlay);
        _overlay = null;
        client.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}

internal sealed class PlaceholderRewardedAd(PlaceholderAdMobClient client, string adUnitId) : IRewardedAd
{
    private bool _loaded;
    private bool _used;
    private GameObject? _overlay;

    public string AdUnitId { get; } = adUnitId;
    public bool IsShowing => _overlay is { IsAlive: true };

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<EventArgs>? OnAdClosed;

    public void LoadAd(AdRequest request)
    {
        client.Load(AdUnitId, filled =>
        {
            if (filled)
            {
                _loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs("No fill"));
            }
        });
    }

    public bool IsLoaded() => _loaded && !_used;

    public void Show()
    {
        if (!IsLoaded())
        {
            client.Post(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("The ad is not loaded or was already shown")));
            return;
        }
        _used = true;
        _overlay = RewardedOverlay.Create(client.Runtime, PlaceholderAdMobClient.NetworkName + " rewarded", AdUnitId,
            AdNetworkSimulation.For(client.Runtime).RewardedDuration, completed: () =>
            {
                client.Post(() => OnUserEarnedReward?.Invoke(this, new Reward("Reward", 1)));
                Close();
            }, closedEarly: Close);
        client.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    private void Close()
    {
        if (!IsShowing) return;
        client.Runtime.Destroy(_overlay);
        _overlay = null;
        client.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
