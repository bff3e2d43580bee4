/*
 * Tells OnUnityAdsDidFinish listeners how the showing of a placement ended.
 */
namespace TransitDrive.Sdk.Platform.UnityAds;

public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}
