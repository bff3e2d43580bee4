namespace TransitDrive.Sdk.Ads;

/// <summary>The ad settings of one application.</summary>
[Serializable]
public sealed class ZarnAdType
{
    #pragma warning disable IDE1006 // the design's names
    public ZarnBannerMediation _zarnBannerMediation = new();
    public ZarnBannerMediation _zarnBannerMediation2 = new();
    public ZarnInterstitialMediation _zarnInterstitialMediation = new();

    /// <summary>Kept for the document's shape; nothing fills or reads it.</summary>
    public ZarnInterstitialMediation _zarnInterstitialMediationLow = new();

    public ZarnRewardedMediation _zarnRewardedMediation = new();
    public ZarnNativeRectMediation _zarnNativeRectMediation = new();
    #pragma warning restore IDE1006
}
