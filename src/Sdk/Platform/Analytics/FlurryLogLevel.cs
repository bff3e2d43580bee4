namespace TransitDrive.Sdk.Platform.Analytics;

/// <summary>The client's own log levels, numbered as the platform's log priorities (verbose is 2).</summary>
public enum FlurryLogLevel
{
    Verbose = 2,
    Debug = 3,
    Info = 4,
    Warn = 5,
    Error = 6,
    Assert = 7,
}
