namespace TransitDrive.Sdk.Platform.UnityAds;

/// <summary>The Unity-Ads-like client: one game id, placements loaded and shown by name, one banner.</summary>
public interface IUnityAdsClient
{
    bool IsInitialized { get; }
    string? GameId { get; }
    bool TestMode { get; }

    void Initialize(string gameId, bool testMode);
    void AddListener(IUnityAdsListener listener);
    void RemoveListener(IUnityAdsListener listener);

    void Load(string placementId);
    bool IsReady(string placementId);

    /// <summary>Shows the default video placement.</summary>
    void Show();

    void Show(string placementId);

    void LoadBanner(string placementId);
    void SetBannerPosition(UnityBannerPosition position);
    void ShowBanner(string placementId);
    void HideBanner(bool destroy = false);
    bool IsBannerVisible { get; }
}
