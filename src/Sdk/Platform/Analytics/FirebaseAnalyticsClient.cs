namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>Our Firebase Analytics stand-in: records every event, and drops names the service would drop.</summary>
public sealed class FirebaseAnalyticsClient(AnalyticsEventLog records) : IFirebaseAnalyticsClient
{
    public const string ServiceName = "firebase";

    public AnalyticsEventLog Records { get; } = records;

    public bool LogEvent(string name)
    {
        var reason = FirebaseEventNames.Violation(name);
        Records.Add(ServiceName, "event", name, reason is null, reason);
        return reason is null;
    }
}
