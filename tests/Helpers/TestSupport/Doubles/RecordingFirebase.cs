using TransitDrive.Sdk.Platform.Analytics;

namespace TransitDrive.Tests.Support;

/// <summary>Stands in for the Firebase client; keeps the names of the events sent to it.</summary>
public sealed class RecordingFirebase : IFirebaseAnalyticsClient
{
    public List<string> Events { get; } = [];

    public bool LogEvent(string name)
    {
        Events.Add(name);
        return true;
    }
}
