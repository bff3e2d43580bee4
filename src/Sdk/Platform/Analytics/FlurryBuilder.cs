/*
 * Gathers three start options through chained calls, each returning this same builder, and hands
 * them to the client's Start in Build. An option left unset keeps its default: crash reporting
 * off, logging off, level Warn.
 */
namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>Collects the start settings, then starts the client with the application key.</summary>
public sealed class FlurryBuilder(IFlurryClient client)
{
    private bool _crashReporting;
    private bool _logEnabled;
    private FlurryLogLevel _logLevel = FlurryLogLevel.Warn;

    public FlurryBuilder WithCrashReporting(bool enabled)
    {
        _crashReporting = enabled;
        return this;
    }

    public FlurryBuilder WithLogEnabled(bool enabled)
    {
        _logEnabled = enabled;
        return this;
    }

    public FlurryBuilder WithLogLevel(FlurryLogLevel level)
    {
        _logLevel = level;
        return this;
    }

    public bool Build(string apiKey) => client.Start(new FlurryStartSettings(_crashReporting, _logEnabled, _logLevel), apiKey);
}
