/*
 * Holds the interstitial's placement entries in a list that starts empty, not null.
 */
namespace TransitDrive.Sdk.Ads;

[Serializable]
public sealed class ZarnInterstitialMediation
{
    public List<PlaceHolder> _placeHolder = [];
}
