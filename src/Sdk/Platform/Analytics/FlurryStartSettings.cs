/*
 * Carries the start options as one immutable value, compared by content.
 */
namespace TransitDrive.Sdk.Platform.Analytics;

public sealed record FlurryStartSettings(bool CrashReportingEnabled, bool LogEnabled, FlurryLogLevel LogLevel);
