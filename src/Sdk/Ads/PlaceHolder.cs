namespace TransitDrive.Sdk.Ads;

/// <summary>One placement and the networks to try for it, first to last.</summary>
[Serializable]
public sealed class PlaceHolder
{
    #pragma warning disable IDE1006 // the design's names
    public PlaceholderName _placeholderName;
    public List<AdNetworkName> _adNetworkName;
    #pragma warning restore IDE1006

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
