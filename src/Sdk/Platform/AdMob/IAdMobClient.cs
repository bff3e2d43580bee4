namespace TransitDrive.Sdk.Platform.AdMob;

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
