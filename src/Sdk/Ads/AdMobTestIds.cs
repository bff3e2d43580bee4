namespace TransitDrive.Sdk.Ads;

/// <summary>AdMob's published sample ad units, which stand in for the real ones in test mode.</summary>
public static class AdMobTestIds
{
    public const string AppId = "ca-app-pub-3940256099942544~3347511713";
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string Rewarded = "ca-app-pub-3940256099942544/5224354917";
}
