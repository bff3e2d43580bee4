namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>An interstitial that can be loaded again and again; showing consumes the loaded ad.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }
    bool IsShowing { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
