namespace TransitDrive.Sdk.Ads;

/// <summary>No member is 0: a fresh settings record reads 0 until a configuration is applied.</summary>
public enum BannerSize
{
    NONE = -1,
    Banner = 1,
    MediumRectangle = 2,
    IABBanner = 3,
    Leaderboard = 4,
    SmartBanner = 5,
}
