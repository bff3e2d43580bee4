namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>Firebase Analytics as the analytics manager uses it: it needs no start.</summary>
public interface IFirebaseAnalyticsClient
{
    /// <summary>Logs an event without parameters; false when the name breaks the service's rules and the event is dropped.</summary>
    bool LogEvent(string name);
}
