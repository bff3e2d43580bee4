using TransitDrive.Sdk.Platform.Analytics;

namespace TransitDrive.Tests.Support;

/// <summary>Stands in for the Flurry client; keeps the names of the events sent to it.</summary>
public sealed class RecordingFlurry : IFlurryClient
{
    public List<string> Events { get; } = [];
    public bool IsStarted => true;
    public FlurryStartSettings? Settings => null;
    public bool Start(FlurryStartSettings settings, string apiKey) => true;

    public bool LogEvent(string eventName)
    {
        Events.Add(eventName);
        return true;
    }
}
