namespace TransitDrive.Sdk.Platform.UnityAds;

public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Where the Unity-Ads-like banner sits.</summary>
public enum UnityBannerPosition
{
    TOP_LEFT,
    TOP_CENTER,
    TOP_RIGHT,
    BOTTOM_LEFT,
    BOTTOM_CENTER,
    BOTTOM_RIGHT,
    CENTER,
}

/// <summary>What the client tells its listeners; always called on the main thread.</summary>
public interface IUnityAdsListener
{
    void OnUnityAdsReady(string placementId);
    void OnUnityAdsDidStart(string placementId);
    void OnUnityAdsDidError(string message);
    void OnUnityAdsDidFinish(string placementId, ShowResult showResult);
}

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
