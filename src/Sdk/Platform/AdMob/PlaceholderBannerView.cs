/*
 * Simulates a banner whose on-screen object follows three flags: loaded, hidden and destroyed.
 * LoadAd, Show and Hide change the flags and then call Refresh, which creates the object when it
 * is first needed and switches it on or off. Destroy is final: later loads, and results still
 * pending, are ignored.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Sdk.Platform.AdMob;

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
            // The banner may have been destroyed while the load was waiting.
            if (IsDestroyed) return;
            if (filled)
            {
                // Set before Refresh, which reads it through IsVisible.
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
        // Hiding before the load ends is remembered: the load then creates no view, and a later
        // Show does.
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
        // Also builds a new view when the previous object is no longer alive.
        if (IsVisible && _view is not { IsAlive: true })
            _view = PlaceholderAdLayer.Banner(client.Runtime, label, PlaceholderAdMobClient.NetworkName + " " + Size.Name,
                PlaceholderAdMobClient.AnchorOf(Position), Size.Width, Size.Height);
        // Does nothing while no view has been created.
        _view?.SetActive(IsVisible);
    }
}
