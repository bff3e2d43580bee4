/*
 * Joins the store prefix to the running application's identifier and passes the address to the
 * platform's URL opener; without a current runtime it does nothing.
 */
using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Platform.ZarnNativePopup;

/// <summary>Opens this game's own store page.</summary>
public static class ZarnNativeRateUs
{
    public const string StorePrefix = "market://details?id=";

    #pragma warning disable IDE1006 // the design's names
    public static void openNativeRateUs()
    #pragma warning restore IDE1006
    {
        var runtime = GameRuntime.Current;
        runtime?.Application.OpenURL(StorePrefix + runtime.Application.Identifier);
    }
}
