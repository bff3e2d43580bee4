/*
 * Holds the rewarded video's placement entries in a list that starts empty, not null.
 */
namespace TransitDrive.Sdk.Ads;

[Serializable]
public sealed class ZarnRewardedMediation
{
    #pragma warning disable IDE1006 // the design's names
    public List<PlaceHolder> _placeHolder = [];
    #pragma warning restore IDE1006
}
