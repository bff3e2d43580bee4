namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>The Flurry analytics service as the analytics manager uses it.</summary>
public interface IFlurryClient
{
    bool IsStarted { get; }

    /// <summary>The settings of the session; null before a start.</summary>
    FlurryStartSettings? Settings { get; }

    /// <summary>Starts the session once; false when the key is empty or a session already runs.</summary>
    bool Start(FlurryStartSettings settings, string apiKey);

    /// <summary>Logs an event without parameters; false when it was refused.</summary>
    bool LogEvent(string eventName);
}
