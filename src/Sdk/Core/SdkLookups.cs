namespace TransitDrive.Sdk.Core;

/// <summary>
/// While <see cref="Held"/>, every SDK singleton reads as absent: a level replayed in a runtime
/// beside the game's must not show ads, log events or move the game's banners a second time.
/// </summary>
public static class SdkLookups
{
    public static bool Held { get; set; }
}
