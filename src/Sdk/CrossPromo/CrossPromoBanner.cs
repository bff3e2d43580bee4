using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>The rotating banner of the publisher's other games.</summary>
public sealed class CrossPromoBanner : Behaviour
{
    private static CrossPromoBanner? _registered;

    public static CrossPromoBanner? Instance => _registered is { IsAlive: true } ? _registered : null;

    public Button? _crossPromoBtn;
    public GameObject? _CrossPromoPannel;

    public void ShowCrossPromoBanner() { }

    public void HideCrossPromoBanner() { }

    public void OnClick() { }

    public IEnumerator populateButtonData(List<AppDetails> apps) { yield break; }

    public void CrossPromotionServerController__onCrossPromoBannerLoaded(List<AppDetails> apps) { }
}
