namespace TransitDrive.Sdk.Platform.UnityAds;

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
