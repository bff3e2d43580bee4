namespace TransitDrive.Sdk.Analytics;

/// <summary>The application's analytics ids. A null text means the document did not carry it.</summary>
public sealed class ZarnAdAnalyticsIDS
{
    /// <summary>The Flurry application key; Flurry is used only when this is non-empty.</summary>
    #pragma warning disable IDE1006 // the design's names
    public string? _FlurryID = "";

    /// <summary>Kept for the push-notification service; nothing else reads it.</summary>
    public string? _OneSignalID = "";
    #pragma warning restore IDE1006
}
