namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>A load request; the default one carries no keywords or extras.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
    public override string ToString() => Message;
}

public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>The AdMob-like client: start-up and the factories of its ad objects. Events arrive on the main thread.</summary>
public interface IAdMobClient
{
    bool IsInitialized { get; }
    string? AppId { get; }

    void Initialize(string appId);

    /// <param name="label">The name its placeholder carries on screen, so scripts can find it.</param>
    IBannerView CreateBannerView(string adUnitId, AdSize? size, AdPosition position, string label);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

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
    void Show();
}
