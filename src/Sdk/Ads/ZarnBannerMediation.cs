namespace TransitDrive.Sdk.Ads;

[Serializable]
public sealed class ZarnBannerMediation
{
    #pragma warning disable IDE1006 // the design's names
    public bool _isEnabled;
    public BannerPosition _position;
    public BannerSize _size;

    /// <summary>Priority order; the format is served only from the first entry.</summary>
    public List<AdNetworkName> _adNetworkName = [];
    #pragma warning restore IDE1006
}
