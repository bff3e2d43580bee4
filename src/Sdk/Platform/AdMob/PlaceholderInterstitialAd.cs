/*
 * Simulates a reusable interstitial: LoadAd marks an ad ready, Show spends it and opens a
 * full-screen overlay, and the overlay calls Close when dismissed. The overlay itself is the
 * showing state, so there is no separate flag to keep in step. Opening and closing events are
 * posted through the client.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Sdk.Platform.AdMob;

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
            // Drops a result that arrives after Destroy.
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
        // Without a ready ad, or with one on screen, the call does nothing and raises no event.
        if (!IsLoaded() || IsShowing) return;
        // Spends the ad, so another Show needs another filled load.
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
        // Blocks further loads and shows; an overlay already open stays until Close, which still
        // posts OnAdClosed.
        _destroyed = true;
        _loaded = false;
    }
}
