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
