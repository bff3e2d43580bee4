namespace TransitDrive.Sdk.Analytics;

/// <summary>Key names of the analytics configuration document and the shipped resource's name.</summary>
public static class ZarnAnalyticConstants
{
    public const string FILE_PATH_AnalyticData = "AnalyticsData";
    public const string KEY_AnalyticsEnabled = "AnalyticsEnabled";
    public const string KEY_DebugMode = "DebugMode";
    public const string KEY_AnalyticsIDs = "AnalyticsIDs";
    public const string KEY_Flurry = "Flurry";
    public const string KEY_FlurryID = "FlurryID";
    public const string KEY_OneSignalID = "OneSignalID";
}

/// <summary>The application's analytics ids. A null text means the document did not carry it.</summary>
public sealed class ZarnAdAnalyticsIDS
{
    /// <summary>The Flurry application key; Flurry is used only when this is non-empty.</summary>
    public string? _FlurryID = "";

    /// <summary>Kept for the push-notification service; nothing else reads it.</summary>
    public string? _OneSignalID = "";
}

public enum AnalyticNetworkName
{
    NONE = -1,
    Flurry = 0,
}

public enum Status
{
    NO = 0,
    YES = 1,
}
