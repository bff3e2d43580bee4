/*
 * Gathers the texts that the ads configuration is written in, so that code which reads it shares
 * one spelling. ZarnUtils uses the network, placement, position and size texts as switch patterns
 * to turn configuration values into enumerations, which requires them to be compile-time
 * constants. The four domain members are the exception: they are properties that ask ZarnDomains
 * on each read, because those addresses can be replaced at run time. Changing the value of a
 * constant changes which documents are understood, while renaming its identifier does not.
 */
namespace TransitDrive.Sdk.Ads;

/// <summary>Key and value names of the ads configuration document, the domain base addresses and the shipped resource name.</summary>
public static class ZarnConstants
{
    // Top-level and section keys.
    public const string KEY_ZarnLogs = "ZarnLogs";
    public const string KEY_AllEnabled = "AllEnabled";
    public const string KEY_TestMode = "TestMode";
    /// <summary>
    /// The identifier and its text differ in letter case, so nameof or a name-based lookup cannot
    /// stand in for the value.
    /// </summary>
    public const string KEY_ADTYPE = "AdType";
    public const string KEY_AdIDs = "AdIDs";
    /// <summary>
    /// The text itself has a single "n", as does the second banner's key; it is part of the
    /// document's format, so altering it here means altering the documents too.
    /// </summary>
    public const string KEY_BanerAd = "BanerAd";
    public const string KEY_BanerAd2 = "BanerAd2";
    public const string KEY_Interstitial = "Interstitial";
    public const string KEY_Rewarded = "Rewarded";
    public const string KEY_NativeRect = "NativeRect";
    public const string KEY_Enabled = "Enabled";
    public const string KEY_Position = "Position";
    public const string KEY_Size = "Size";
    public const string KEY_Network = "Network";
    /// <summary>
    /// Begins with a lower-case letter, unlike the section keys around it.
    /// </summary>
    public const string KEY_placeholder = "placeholder";
    public const string KEY_InterstitialPacing = "InterstitialPacing";
    public const string KEY_MinSecondsBetween = "MinSecondsBetween";
    public const string KEY_NoneInFirstSeconds = "NoneInFirstSeconds";

    // Domain base addresses: the deployment's settings supply them (see ZarnDomains.Configure).
    public static string KEY_BRISKEL_DOT_COM => ZarnDomains.Get(DomainName.BRISKEL_DOT_COM);
    public static string KEY_ORVELL_DOT_COM => ZarnDomains.Get(DomainName.ORVELL_DOT_COM);
    public static string KEY_QUIBBIT_DOT_COM => ZarnDomains.Get(DomainName.QUIBBIT_DOT_COM);
    public static string KEY_TAMSEL_DOT_COM => ZarnDomains.Get(DomainName.TAMSEL_DOT_COM);

    // Banner positions.
    public const string KEY_BannerPos_TopRight = "TopRight";
    public const string KEY_BannerPos_TopLeft = "TopLeft";
    /// <summary>
    /// Becomes BannerPosition.Top, which is also the fallback for unrecognised text, so a misspelt
    /// position gives the same result as this one.
    /// </summary>
    public const string KEY_BannerPos_TopCentre = "TopCentre";
    public const string KEY_BannerPos_BottomRight = "BottomRight";
    public const string KEY_BannerPos_BottomLeft = "BottomLeft";
    /// <summary>
    /// Becomes BannerPosition.Bottom; the enumeration's name drops the "Centre" that the text
    /// carries.
    /// </summary>
    public const string KEY_BannerPos_BottomCentre = "BottomCentre";

    // Banner sizes.
    public const string KEY_BannerSize_Banner = "Banner";
    /// <summary>
    /// Each size text equals the name of the BannerSize member it becomes, and the comparison is
    /// case-sensitive: "mediumrectangle" falls back to Banner.
    /// </summary>
    public const string KEY_BannerSize_MediumRectangle = "MediumRectangle";
    public const string KEY_BannerSize_IABBanner = "IABBanner";
    public const string KEY_BannerSize_Leaderboard = "Leaderboard";
    public const string KEY_BannerSize_SmartBanner = "SmartBanner";

    // Networks.
    public const string KEY_Admob = "Admob";
    public const string KEY_Unity = "Unity";
    public const string KEY_ZarnAds = "ZarnAds";
    public const string KEY_Facebook = "Facebook";
    public const string KEY_IronSource = "IronSource";
    public const string KEY_Applovin = "Applovin";
    /// <summary>
    /// Has no arm in GetNetworkNameEnumFromString, so this text reads as AdNetworkName.NONE.
    /// </summary>
    public const string KEY_Vungle = "Vungle";
    public const string KEY_Mopub = "Mopub";

    // Identifier keys.
    public const string KEY_AdmobAppID = "AdmobAppID";
    public const string KEY_AdmobBannerID = "AdmobBannerID";
    public const string KEY_AdmobBannerID2 = "AdmobBannerID2";
    public const string KEY_AdmobInterstitialID = "AdmobInterstitialID";
    public const string KEY_AdmobInterstitialIDHigh = "AdmobInterstitialIDHigh";
    public const string KEY_AdmobRewardedID = "AdmobRewardedID";
    public const string KEY_AdmobNativeRectID = "AdmobNativeRectID";
    public const string KEY_UnityAppID = "UnityAppID";
    public const string KEY_FBBannerID = "FBBannerID";
    public const string KEY_FBInterID = "FBInterID";
    public const string KEY_FBRewardedID = "FBRewardedID";
    public const string KEY_ISAPPID = "ISAPPID";
    public const string KEY_AppLovinSDKKey = "AppLovinSDKKey";
    public const string KEY_VungleAppID = "VungleAppID";
    public const string KEY_MopubBannerID = "MopubBannerID";
    public const string KEY_MopubInterstitialID = "MopubInterstitialID";
    public const string KEY_MopubRewardedID = "MopubRewardedID";

    // Placements.
    public const string KEY_PHMainMenuPlay = "MainMenuPlay";
    /// <summary>
    /// The texts in this group omit the "PH" of their identifiers and equal the PlaceholderName
    /// members they become. A new placement needs a constant here, an enumeration member and an arm
    /// in GetPlaceholderNameEnumFromString.
    /// </summary>
    public const string KEY_PHLvlSelectNext = "LvlSelectNext";
    public const string KEY_PHItemSelectNext = "ItemSelectNext";
    public const string KEY_PHGamePlayComplete = "GamePlayComplete";
    public const string KEY_PHGamePlayFail = "GamePlayFail";
    public const string KEY_PHSettingsBtn = "SettingsBtn";
    public const string KEY_PHHomeBtn = "HomeBtn";
    public const string KEY_PHRetryBtn = "RetryBtn";
    public const string KEY_PHPauseBtn = "PauseBtn";
    public const string KEY_PHLocation1 = "Location1";
    public const string KEY_PHLocation2 = "Location2";
    public const string KEY_PHLocation3 = "Location3";
    public const string KEY_PHLocation4 = "Location4";
    public const string KEY_PHMainMenuRewarded = "MainMenuRewarded";
    public const string KEY_PHLvlSelectionRewarded = "LvlSelectionRewarded";
    public const string KEY_PHItemSelectionRewarded = "ItemSelectionRewarded";
    public const string KEY_PHLvlRetryRewarded = "LvlRetryRewarded";
    public const string KEY_PHRewardedLocation1 = "RewardedLocation1";
    public const string KEY_PHRewardedLocation2 = "RewardedLocation2";
    public const string KEY_PHRewardedLocation3 = "RewardedLocation3";

    /// <summary>The configuration text shipped inside the application.</summary>
    public const string FILE_PATH_ADSDATA = "AdsData";
}
