/*
 * Plain holder of the ids that ZarnAdsManager checks with Configured before it sets up or shows an
 * ad. In test mode the manager overwrites the configured AdMob ids it uses with test ids, in
 * place, so this object no longer has the configured values.
 */
namespace TransitDrive.Sdk.Ads;

/// <summary>The application's identifiers at the ad networks. Empty and absent both mean "not configured".</summary>
[Serializable]
public sealed class ZarnAdNetworkIDS
{
    #pragma warning disable IDE1006 // the design's names
    public string? _admobAppID;
    public string? _admobBannerID;
    public string? _admobBannerID2;
    public string? _admobInterstitialID;
    public string? _admobInterstitialIDHigh;
    public string? _admobRewardedID;
    public string? _admobNativeRectID;
    public string? _unityAppID;
    public string? _fbBannerID;
    public string? _fbInterID;
    public string? _fbRewardedID;
    public string? _ISAPPID;
    public string? _AppLovinSDKKey;
    public string? _VungleAppID;
    public string? _MopubBannerID;
    public string? _MopubInterstitialID;
    public string? _MopubRewardedID;
    #pragma warning restore IDE1006
}
