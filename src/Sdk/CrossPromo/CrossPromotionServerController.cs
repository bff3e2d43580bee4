using System.Collections;
using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>Fetches the promotion group, the catalogue and the pictures, and hands the three lists to the views.</summary>
public sealed class CrossPromotionServerController : Behaviour
{
    public delegate void OnCrossPromoIconLoaded(List<AppDetails> apps);
    public delegate void OnInterstitialLoaded(List<AppDetails> apps);
    public delegate void OnCrossPromoBannerLoaded(List<AppDetails> apps);

    public static event OnCrossPromoIconLoaded? _onCrossPromoIconLoaded;
    public static event OnInterstitialLoaded? _onInterstitialLoaded;
    public static event OnCrossPromoBannerLoaded? _onCrossPromoBannerLoaded;

    public List<AppDetails> CrossPromotionApps = [];

    public void GetApps() { }

    public IEnumerator GetGroup() { yield break; }

    public IEnumerator GetJSON() { yield break; }
}
