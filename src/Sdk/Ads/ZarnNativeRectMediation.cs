namespace TransitDrive.Sdk.Ads;

[Serializable]
public sealed class ZarnNativeRectMediation
{
    public bool _isEnabled;
    public BannerPosition _position;
    public BannerSize _size;
    public List<AdNetworkName> _adNetworkName = [];
}
