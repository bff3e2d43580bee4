/*
 * Models a single analytics session in memory: Start stores the settings, and their presence is
 * what lets LogEvent accept names. Both methods add a record to the event log whether they accept
 * or refuse, and on success pass a line to Say, which those same settings can silence.
 */
using TransitDrive.Engine.Logging;

namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>
/// Our Flurry stand-in: records the session start and every event in its <see cref="AnalyticsEventLog"/>.
/// Like the service it ignores events before the session starts and refuses empty or over-long names.
/// The key only ever appears masked.
/// </summary>
public sealed class FlurryClient(AnalyticsEventLog records, Log? log = null) : IFlurryClient
{
    public const string ServiceName = "flurry";
    public const int MaxEventNameLength = 255;

    public AnalyticsEventLog Records { get; } = records;

    public bool IsStarted => Settings is not null;

    public FlurryStartSettings? Settings { get; private set; }

    public bool Start(FlurryStartSettings settings, string apiKey)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var masked = AnalyticsKeyMask.Mask(apiKey);
        if (IsStarted)
        {
            Records.Add(ServiceName, "start", null, false, "already started", masked);
            return false;
        }
        if (string.IsNullOrWhiteSpace(apiKey))
        {
            Records.Add(ServiceName, "start", null, false, "empty key");
            return false;
        }
        // Must come before Say, which reads these settings to decide whether to write the line.
        Settings = settings;
        Records.Add(ServiceName, "start", null, true, key: masked);
        Say(FlurryLogLevel.Info, $"Flurry: session started with key {masked}, crash reporting {(settings.CrashReportingEnabled ? "on" : "off")}");
        return true;
    }

    public bool LogEvent(string eventName)
    {
        // The first matching reason wins, so an empty name before the start is recorded as "not
        // started". A name of 255 characters passes, one of 256 is refused.
        var reason = !IsStarted ? "not started"
            : string.IsNullOrEmpty(eventName) ? "empty name"
            : eventName.Length > MaxEventNameLength ? $"name longer than {MaxEventNameLength} characters"
            : null;
        Records.Add(ServiceName, "event", eventName, reason is null, reason);
        if (reason is null) Say(FlurryLogLevel.Verbose, $"Flurry: event '{eventName}' logged");
        return reason is null;
    }

    private void Say(FlurryLogLevel level, string line)
    {
        // With logging on at level Warn (5), the Info (4) start line is held back.
        if (log is not null && Settings is { LogEnabled: true } s && level >= s.LogLevel) log.Info(line);
    }
}
