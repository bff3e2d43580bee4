/*
 * Feeds the server controller's banner lists to the shared rotation, which keeps running while the
 * banner is hidden.
 */
using System.Numerics;

namespace TransitDrive.Sdk.CrossPromo;

/// <summary>The banner of the publisher's other games; rotates like the icon.</summary>
public sealed class CrossPromoBanner : CrossPromoView<CrossPromoBanner>
{
    protected override string ClickEventPrefix => "cp_banner_clk_";

    protected override void Subscribe() =>
        CrossPromotionServerController._onCrossPromoBannerLoaded += CrossPromotionServerController__onCrossPromoBannerLoaded;

    /// <summary>
    /// The event is static, so it would otherwise go on calling a destroyed view.
    /// </summary>
    protected override void Unsubscribe() =>
        CrossPromotionServerController._onCrossPromoBannerLoaded -= CrossPromotionServerController__onCrossPromoBannerLoaded;

    /// <summary>
    /// Start sets the scale to zero, so a call made before it is lost.
    /// </summary>
    public void ShowCrossPromoBanner() => SetScale(Vector3.One);

    public void HideCrossPromoBanner() => SetScale(Vector3.Zero);

    public void CrossPromotionServerController__onCrossPromoBannerLoaded(List<AppDetails> apps) => ListLoaded(apps, "onCrossPromoBannerLoaded");
}
