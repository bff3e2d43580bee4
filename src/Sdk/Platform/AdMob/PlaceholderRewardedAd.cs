/*
 * Simulates a rewarded ad that can be shown once. After a filled load, Show opens a timed overlay
 * with two ways out: completion grants the reward and closes, while leaving early only closes.
 * Both end in Close, which removes the overlay and posts the closing event.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Platform.Placeholder;

namespace TransitDrive.Sdk.Platform.AdMob;

internal sealed class PlaceholderRewardedAd(PlaceholderAdMobClient client, string adUnitId) : IRewardedAd
{
    private bool _loaded;
    /// <summary>
    /// Never reset, so loading again after a show does not make this object ready; a new one must
    /// be created.
    /// </summary>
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
            // Covers both a show before any filled load and a second show.
            client.Post(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("The ad is not loaded or was already shown")));
            return;
        }
        _used = true;
        // The length is read from the simulation at each show, so a changed setting applies to the
        // next ad shown.
        _overlay = RewardedOverlay.Create(client.Runtime, PlaceholderAdMobClient.NetworkName + " rewarded", AdUnitId,
            AdNetworkSimulation.For(client.Runtime).RewardedDuration, completed: () =>
            {
                // Posted before Close posts OnAdClosed, so the reward enters the queue first.
                client.Post(() => OnUserEarnedReward?.Invoke(this, new Reward("Reward", 1)));
                Close();
            }, closedEarly: Close);
        client.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    private void Close()
    {
        // A repeated call finds no live overlay and posts no second closing event.
        if (!IsShowing) return;
        client.Runtime.Destroy(_overlay);
        _overlay = null;
        client.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }
}
