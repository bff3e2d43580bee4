namespace TransitDrive.Sdk.Ads;

[Serializable]
public sealed class ZarnRewardedMediation
{
    public List<PlaceHolder> _placeHolder = [];
}
