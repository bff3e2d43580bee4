/*
 * Holds the native rectangle's switch, position, size and networks; a new instance is disabled and
 * has an empty network list.
 */
namespace TransitDrive.Sdk.Ads;

[Serializable]
public sealed class ZarnNativeRectMediation
{
    #pragma warning disable IDE1006 // the design's names
    public bool _isEnabled;
    public BannerPosition _position;
    public BannerSize _size;
    public List<AdNetworkName> _adNetworkName = [];
    #pragma warning restore IDE1006
}
