using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>
/// The icon of the publisher's other games; each screen places it through its entry of
/// <see cref="_crossPromoModel"/>. The panel is switched on when the list arrives, and off by the
/// player's hide control, which keeps it off until <see cref="ShowIconsAfterHiddenInterval"/>.
/// </summary>
public sealed class CrossPromoClientController : CrossPromoView<CrossPromoClientController>
{
    /// <summary>One placement per <see cref="ScreeName"/>, at the index equal to its value.</summary>
    #pragma warning disable IDE1006 // the design's names
    public CrossPromoModel[] _crossPromoModel = [];

    public Image? _Bagde;
    public GameObject? _hideButton;

    private bool HideFlag;
    #pragma warning restore IDE1006

    public bool IsHiddenByPlayer => HideFlag;

    protected override string ClickEventPrefix => "cp_icon_clk_";

    protected override void Subscribe() =>
        CrossPromotionServerController._onCrossPromoIconLoaded += CrossPromotionServerController__onCrossPromoIconLoaded;

    protected override void Unsubscribe() =>
        CrossPromotionServerController._onCrossPromoIconLoaded -= CrossPromotionServerController__onCrossPromoIconLoaded;

    #pragma warning disable IDE1006 // the design's names
    public void ShowIcons(ScreeName _screenName)
    #pragma warning restore IDE1006
    {
        var index = (int)_screenName;
        if (Enum.IsDefined(_screenName) && index < _crossPromoModel.Length && _crossPromoModel[index] is { } placement)
        {
            _hideButton?.SetActive(placement.hideButtonShowstatus == StatusOfCrossButtonShow.YES);
            if (_CrossPromoPannel?.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2(placement.iconPosition.X, placement.iconPosition.Y);
                rect.SizeDelta = placement.iconSize;
            }
        }
        SetScale(Vector3.One);
    }

    public void HideIcons() => SetScale(Vector3.Zero);

    public void HideBtnClick()
    {
        HideFlag = true;
        _CrossPromoPannel?.SetActive(false);
    }

    public void ShowIconsAfterHiddenInterval()
    {
        HideFlag = false;
        _CrossPromoPannel?.SetActive(true);
    }

    public void CrossPromotionServerController__onCrossPromoIconLoaded(List<AppDetails> apps) => ListLoaded(apps, "onCrossPromoIconLoaded");

    /// <summary>The player's hide control keeps the panel off while the pictures go on changing.</summary>
    protected override void ShowOnArrival()
    {
        SetPictures(true);
        if (!HideFlag) _CrossPromoPannel?.SetActive(true);
    }

    protected override void SetPictures(bool on)
    {
        base.SetPictures(on);
        if (_Bagde is not null) _Bagde.Enabled = on;
    }
}
