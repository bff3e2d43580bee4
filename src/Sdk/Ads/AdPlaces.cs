using TransitDrive.Engine.Core;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.AdMob;

namespace TransitDrive.Sdk.Ads;

/// <summary>
/// Where the banners, the native rectangle and the promotion banner can appear, as edge margins a
/// screen keeps its cards out of. The places are the configured ones, whether or not an ad is up
/// at the moment, so a card does not jump when an ad arrives.
/// </summary>
public static class AdPlaces
{
    /// <param name="config">The applied ads settings; null for none (no ads manager).</param>
    /// <param name="enabled">The document's master switch: off, no network ad shows.</param>
    /// <param name="nativeRect">Whether the screen shows the native rectangle and the promotion banner with it.</param>
    public static AdMargins Reserved(ZarnAdType? config, bool enabled, bool nativeRect)
    {
        float left = 0, top = 0, right = 0, bottom = 0;
        if (config is not null && enabled)
        {
            Add(config._zarnBannerMediation._isEnabled, config._zarnBannerMediation._position, config._zarnBannerMediation._size);
            Add(config._zarnBannerMediation2._isEnabled, config._zarnBannerMediation2._position, config._zarnBannerMediation2._size);
            if (nativeRect)
                Add(config._zarnNativeRectMediation._isEnabled, config._zarnNativeRectMediation._position, config._zarnNativeRectMediation._size);
        }
        // The promotion banner comes and goes with the native rectangle, ads document or not.
        if (nativeRect) top = Math.Max(top, CrossPromoObjects.BannerTop + CrossPromoObjects.BannerSize.Y);
        return new AdMargins(left, top, right, bottom);

        void Add(bool on, BannerPosition position, BannerSize size)
        {
            if (!on || ZarnUtils.GetAdmobBannerSizeFromZarnBannerSize(size) is not { } s) return;
            var full = s.Width < 0;
            var w = full ? 1280f : s.Width;
            float h = s.Height;
            var at = ZarnUtils.GetAdmobBannerPosFromZarnBannerPos(position);
            var atTop = at is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
            var corner = !full && at is AdPosition.TopLeft or AdPosition.TopRight or AdPosition.BottomLeft or AdPosition.BottomRight;
            // A corner ad is kept clear by a side margin when that costs less room than a band across the screen.
            if (corner && w * 720f < h * 1280f)
            {
                if (at is AdPosition.TopLeft or AdPosition.BottomLeft) left = Math.Max(left, w);
                else right = Math.Max(right, w);
            }
            else if (atTop) top = Math.Max(top, h);
            else bottom = Math.Max(bottom, h);
        }
    }

    /// <summary>The places of the applied settings of <paramref name="runtime"/>'s ads manager, or none without one.</summary>
    public static AdMargins Reserved(GameRuntime runtime, bool nativeRect)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Looked up in the runtime asked about, without the class-wide lookup's side effects.
        var ads = runtime.FindObjectOfType<ZarnAdsManager>(includeInactive: true);
        return ads is { IsAlive: true } ? Reserved(ads._zarnAdType, ads._AllEnabled, nativeRect) : Reserved(null, false, nativeRect);
    }
}
