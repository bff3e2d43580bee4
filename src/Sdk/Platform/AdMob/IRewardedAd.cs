/*
 * Contract for a single-use rewarded ad: request a load, check readiness, then show it, with
 * outcomes reported through events rather than return values.
 */
namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>A rewarded ad: loaded once, shown once.</summary>
public interface IRewardedAd
{
    string AdUnitId { get; }
    bool IsShowing { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<Reward>? OnUserEarnedReward;
    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>
    /// Returns nothing, so a refusal is reported through OnAdFailedToShow.
    /// </summary>
    void Show();
}
