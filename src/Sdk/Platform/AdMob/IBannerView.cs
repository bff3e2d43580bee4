namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>A banner (or medium rectangle) view: visible once loaded unless hidden.</summary>
public interface IBannerView
{
    string AdUnitId { get; }
    AdSize Size { get; }
    AdPosition Position { get; }
    bool IsLoaded { get; }
    bool IsHidden { get; }
    bool IsDestroyed { get; }

    /// <summary>Loaded, not hidden and not destroyed.</summary>
    bool IsVisible { get; }

    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
