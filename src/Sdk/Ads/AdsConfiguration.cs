namespace TransitDrive.Sdk.Ads;

/// <summary>The ad settings of one application.</summary>
[Serializable]
public sealed class ZarnAdType
{
    public ZarnBannerMediation _zarnBannerMediation = new();
    public ZarnBannerMediation _zarnBannerMediation2 = new();
    public ZarnInterstitialMediation _zarnInterstitialMediation = new();

    /// <summary>Kept for the document's shape; nothing fills or reads it.</summary>
    public ZarnInterstitialMediation _zarnInterstitialMediationLow = new();

    public ZarnRewardedMediation _zarnRewardedMediation = new();
    public ZarnNativeRectMediation _zarnNativeRectMediation = new();
}

[Serializable]
public sealed class ZarnBannerMediation
{
    public bool _isEnabled;
    public BannerPosition _position;
    public BannerSize _size;

    /// <summary>Priority order; the format is served only from the first entry.</summary>
    public List<AdNetworkName> _adNetworkName = [];
}

[Serializable]
public sealed class ZarnNativeRectMediation
{
    public bool _isEnabled;
    public BannerPosition _position;
    public BannerSize _size;
    public List<AdNetworkName> _adNetworkName = [];
}

[Serializable]
public sealed class ZarnInterstitialMediation
{
    public List<PlaceHolder> _placeHolder = [];
}

[Serializable]
public sealed class ZarnRewardedMediation
{
    public List<PlaceHolder> _placeHolder = [];
}

/// <summary>One placement and the networks to try for it, first to last.</summary>
[Serializable]
public sealed class PlaceHolder
{
    public PlaceholderName _placeholderName;
    public List<AdNetworkName> _adNetworkName;

    public PlaceHolder()
    {
        _placeholderName = PlaceholderName.NONE;
        _adNetworkName = [];
    }

    /// <summary>For the parser, which reads thousands: skips making a list only to replace it.</summary>
    internal PlaceHolder(PlaceholderName name, List<AdNetworkName> networks)
    {
        _placeholderName = name;
        _adNetworkName = networks;
    }
}

/// <summary>The application's identifiers at the ad networks. Empty and absent both mean "not configured".</summary>
[Serializable]
public sealed class ZarnAdNetworkIDS
{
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
}
