using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// The screens' four ad-surface switches, shared by the splash and the gameplay screens. Each is
/// skipped when the ads manager is absent; the promotion banner follows the native rectangle.
/// </summary>
public static class AdSurfaces
{
    public static void BannerShow()
    {
        if (Ads is not { } ads) return;
        ads.showBanner();
        ads.showBanner2();
    }

    public static void BannerHide()
    {
        if (Ads is not { } ads) return;
        ads.hideBanner();
        ads.hideBanner2();
    }

    public static void NativeBannerShow()
    {
        if (Ads is not { } ads) return;
        ads.showNativeRect();
        CrossPromoBanner.Instance?.ShowCrossPromoBanner();
    }

    public static void NativeBannerHide()
    {
        if (Ads is not { } ads) return;
        ads.hideNativeRect();
        CrossPromoBanner.Instance?.HideCrossPromoBanner();
    }

    private static ZarnAdsManager? Ads => ZarnAdsManager.Instance is { IsAlive: true } ads ? ads : null;
}
