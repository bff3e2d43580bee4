using TransitDrive.Engine.Core;

namespace TransitDrive.Sdk.Platform.ZarnNativePopup;

/// <summary>Opens this game's own store page.</summary>
public static class ZarnNativeRateUs
{
    public const string StorePrefix = "market://details?id=";

    public static void openNativeRateUs()
    {
        var runtime = GameRuntime.Current;
        runtime?.Application.OpenURL(StorePrefix + runtime.Application.Identifier);
    }
}
