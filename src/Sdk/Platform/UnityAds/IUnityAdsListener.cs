namespace TransitDrive.Sdk.Platform.UnityAds;

/// <summary>What the client tells its listeners; always called on the main thread.</summary>
public interface IUnityAdsListener
{
    void OnUnityAdsReady(string placementId);
    void OnUnityAdsDidStart(string placementId);
    void OnUnityAdsDidError(string message);
    void OnUnityAdsDidFinish(string placementId, ShowResult showResult);
}
