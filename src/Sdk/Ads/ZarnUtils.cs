/*
 * Translates in two stages: configuration text becomes one of the SDK's enumerations, and banner
 * sizes and positions then become the values that the AdMob and Unity clients take. No conversion
 * throws on unrecognised input; each ends in a fallback arm, and the fallbacks differ. Networks
 * and placements give NONE, while position and size texts give the usable defaults Top and Banner.
 * In the second stage an unmapped size gives null, which the caller must handle, and an unmapped
 * position gives top-right. The domain lookup is the one that depends on changeable state, since
 * it returns whatever ZarnDomains holds at that moment.
 */
using TransitDrive.Sdk.Platform.AdMob;
using TransitDrive.Sdk.Platform.UnityAds;

namespace TransitDrive.Sdk.Ads;

/// <summary>Pure conversions between the configuration's texts and the SDK's enumerations.</summary>
public static class ZarnUtils
{
    /// <summary>Exact, case-sensitive match; anything else (Vungle included) is NONE.</summary>
    #pragma warning disable IDE1006 // the design's names
    public static AdNetworkName GetNetworkNameEnumFromString(string? NameStr) => NameStr switch
    #pragma warning restore IDE1006
    {
        ZarnConstants.KEY_Admob => AdNetworkName.ADMOB,
        ZarnConstants.KEY_Unity => AdNetworkName.UNITY,
        ZarnConstants.KEY_ZarnAds => AdNetworkName.ZARNADS,
        ZarnConstants.KEY_Applovin => AdNetworkName.APPLOVIN,
        ZarnConstants.KEY_Facebook => AdNetworkName.FACEBOOK,
        ZarnConstants.KEY_IronSource => AdNetworkName.IRONSOURCE,
        ZarnConstants.KEY_Mopub => AdNetworkName.MOPUB,
        _ => AdNetworkName.NONE,
    };

    #pragma warning disable IDE1006 // the design's names
    /// <summary>
    /// Compares the whole text exactly, with no trimming or case folding: "RetryBtn" gives
    /// RetryBtn, while "retryBtn", "RetryBtn " and null all reach the last arm and give NONE. A
    /// misspelt placement is therefore not reported here, and a caller has to test for NONE to
    /// notice it. There is one arm for each placement constant in ZarnConstants, and a constant
    /// added there without an arm here would also read as NONE. The arms are distinct texts, so
    /// their order does not matter.
    /// </summary>
    public static PlaceholderName GetPlaceholderNameEnumFromString(string? NameStr) => NameStr switch
    #pragma warning restore IDE1006
    {
        ZarnConstants.KEY_PHMainMenuPlay => PlaceholderName.MainMenuPlay,
        ZarnConstants.KEY_PHLvlSelectNext => PlaceholderName.LvlSelectNext,
        ZarnConstants.KEY_PHItemSelectNext => PlaceholderName.ItemSelectNext,
        ZarnConstants.KEY_PHGamePlayComplete => PlaceholderName.GamePlayComplete,
        ZarnConstants.KEY_PHGamePlayFail => PlaceholderName.GamePlayFail,
        ZarnConstants.KEY_PHSettingsBtn => PlaceholderName.SettingsBtn,
        ZarnConstants.KEY_PHHomeBtn => PlaceholderName.HomeBtn,
        ZarnConstants.KEY_PHRetryBtn => PlaceholderName.RetryBtn,
        ZarnConstants.KEY_PHPauseBtn => PlaceholderName.PauseBtn,
        ZarnConstants.KEY_PHLocation1 => PlaceholderName.Location1,
        ZarnConstants.KEY_PHLocation2 => PlaceholderName.Location2,
        ZarnConstants.KEY_PHLocation3 => PlaceholderName.Location3,
        ZarnConstants.KEY_PHLocation4 => PlaceholderName.Location4,
        ZarnConstants.KEY_PHMainMenuRewarded => PlaceholderName.MainMenuRewarded,
        ZarnConstants.KEY_PHLvlSelectionRewarded => PlaceholderName.LvlSelectionRewarded,
        ZarnConstants.KEY_PHItemSelectionRewarded => PlaceholderName.ItemSelectionRewarded,
        ZarnConstants.KEY_PHLvlRetryRewarded => PlaceholderName.LvlRetryRewarded,
        ZarnConstants.KEY_PHRewardedLocation1 => PlaceholderName.RewardedLocation1,
        ZarnConstants.KEY_PHRewardedLocation2 => PlaceholderName.RewardedLocation2,
        ZarnConstants.KEY_PHRewardedLocation3 => PlaceholderName.RewardedLocation3,
        _ => PlaceholderName.NONE,
    };

    /// <summary>Unrecognised or absent texts give Top, not NONE.</summary>
    #pragma warning disable IDE1006 // the design's names
    public static BannerPosition GetBannerPositionEnumFromString(string? PosStr) => PosStr switch
    #pragma warning restore IDE1006
    {
        ZarnConstants.KEY_BannerPos_TopCentre => BannerPosition.Top,
        ZarnConstants.KEY_BannerPos_TopLeft => BannerPosition.TopLeft,
        ZarnConstants.KEY_BannerPos_TopRight => BannerPosition.TopRight,
        ZarnConstants.KEY_BannerPos_BottomCentre => BannerPosition.Bottom,
        ZarnConstants.KEY_BannerPos_BottomLeft => BannerPosition.BottomLeft,
        ZarnConstants.KEY_BannerPos_BottomRight => BannerPosition.BottomRight,
        _ => BannerPosition.Top,
    };

    /// <summary>Unrecognised or absent texts give Banner, not NONE.</summary>
    #pragma warning disable IDE1006 // the design's names
    public static BannerSize GetBannerSizeEnumFromString(string? SizeStr) => SizeStr switch
    #pragma warning restore IDE1006
    {
        ZarnConstants.KEY_BannerSize_Banner => BannerSize.Banner,
        ZarnConstants.KEY_BannerSize_IABBanner => BannerSize.IABBanner,
        ZarnConstants.KEY_BannerSize_Leaderboard => BannerSize.Leaderboard,
        ZarnConstants.KEY_BannerSize_MediumRectangle => BannerSize.MediumRectangle,
        ZarnConstants.KEY_BannerSize_SmartBanner => BannerSize.SmartBanner,
        _ => BannerSize.Banner,
    };

    /// <summary>The client's size of the same name; null for NONE, 0 or anything else.</summary>
    public static AdSize? GetAdmobBannerSizeFromZarnBannerSize(BannerSize size) => size switch
    {
        BannerSize.Banner => AdSize.Banner,
        BannerSize.MediumRectangle => AdSize.MediumRectangle,
        BannerSize.IABBanner => AdSize.IABBanner,
        BannerSize.Leaderboard => AdSize.Leaderboard,
        BannerSize.SmartBanner => AdSize.SmartBanner,
        _ => null,
    };

    /// <summary>0 to 5 map by number; Center, NONE and anything else give top-right.</summary>
    public static AdPosition GetAdmobBannerPosFromZarnBannerPos(BannerPosition pos) => pos switch
    {
        BannerPosition.Top => AdPosition.Top,
        BannerPosition.Bottom => AdPosition.Bottom,
        BannerPosition.TopLeft => AdPosition.TopLeft,
        BannerPosition.TopRight => AdPosition.TopRight,
        BannerPosition.BottomLeft => AdPosition.BottomLeft,
        BannerPosition.BottomRight => AdPosition.BottomRight,
        _ => AdPosition.TopRight,
    };

    /// <summary>The Unity banner's own table; Center, NONE and anything else give top-right too.</summary>
    public static UnityBannerPosition GetUnityBannerPosFromZarnBannerPos(BannerPosition pos) => pos switch
    {
        BannerPosition.Top => UnityBannerPosition.TOP_CENTER,
        BannerPosition.Bottom => UnityBannerPosition.BOTTOM_CENTER,
        BannerPosition.TopLeft => UnityBannerPosition.TOP_LEFT,
        BannerPosition.TopRight => UnityBannerPosition.TOP_RIGHT,
        BannerPosition.BottomLeft => UnityBannerPosition.BOTTOM_LEFT,
        BannerPosition.BottomRight => UnityBannerPosition.BOTTOM_RIGHT,
        _ => UnityBannerPosition.TOP_RIGHT,
    };

    /// <summary>The base address of a domain; empty for NONE or an unknown value, which callers treat as no choice.</summary>
    public static string GetDomainStringFromEnum(DomainName domain) => domain switch
    {
        DomainName.BRISKEL_DOT_COM => ZarnConstants.KEY_BRISKEL_DOT_COM,
        DomainName.ORVELL_DOT_COM => ZarnConstants.KEY_ORVELL_DOT_COM,
        DomainName.QUIBBIT_DOT_COM => ZarnConstants.KEY_QUIBBIT_DOT_COM,
        DomainName.TAMSEL_DOT_COM => ZarnConstants.KEY_TAMSEL_DOT_COM,
        _ => "",
    };
}
