namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>One thing an analytics client did: a start or an event, accepted or rejected.</summary>
public sealed record AnalyticsRecord
{
    /// <summary>When it happened, in UTC.</summary>
    public required DateTime Time { get; init; }

    /// <summary>"flurry" or "firebase".</summary>
    public required string Service { get; init; }

    /// <summary>"start" or "event".</summary>
    public required string Kind { get; init; }

    /// <summary>The event name exactly as the client received it.</summary>
    public string? Name { get; init; }

    public required bool Accepted { get; init; }

    /// <summary>Why the client refused it; null when accepted.</summary>
    public string? Reason { get; init; }

    /// <summary>The application key of a start, masked.</summary>
    public string? Key { get; init; }
}
