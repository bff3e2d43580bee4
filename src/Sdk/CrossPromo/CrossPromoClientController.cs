using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>The rotating icon of the publisher's other games, placed per screen.</summary>
public sealed class CrossPromoClientController : Behaviour
{
    public CrossPromoModel[] _crossPromoModel = [];

    private static CrossPromoClientController? _registered;

    public static CrossPromoClientController? Instance => _registered is { IsAlive: true } ? _registered : null;

    public Button? _crossPromoBtn;
    public Image? _Bagde;
    public GameObject? _CrossPromoPannel;
    public GameObject? _hideButton;

    public void ShowIcons(ScreeName _screenName) { }

    public void HideIcons() { }

    public void HideBtnClick() { }

    public void ShowIconsAfterHiddenInterval() { }

    public void OnClick() { }

    public IEnumerator populateButtonData(List<AppDetails> apps) { yield break; }

    public void CrossPromotionServerController__onCrossPromoIconLoaded(List<AppDetails> apps) { }
}
