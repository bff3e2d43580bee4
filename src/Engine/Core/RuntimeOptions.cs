using TransitDrive.Engine.Audio;
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Platform;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Engine.Core;

public sealed class RuntimeOptions
{
    /// <summary>Preference file; by default prefs.json in the user's configuration folder.</summary>
    public string? PreferencesPath { get; init; }

    /// <summary>The game's folder for the records it keeps (the analytics stand-ins'); by default the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Preferences already read (a program reads them before its window opens); wins over <see cref="PreferencesPath"/>.</summary>
    public PreferenceStore? Preferences { get; init; }

    public string AppIdentifier { get; init; } = "com.example.app";
    public string AppVersion { get; init; } = "1.0";
    public int? Seed { get; init; }

    /// <summary>The one real-time clock (a <see cref="StopwatchClock"/> unless
    /// given); a headless host needs the one its <c>CreateClock</c> makes.</summary>
    public IRealClock? RealClock { get; init; }

    public IUrlLauncher? UrlLauncher { get; init; }
    public IAudioBackend? AudioBackend { get; init; }
    public Log? Log { get; init; }

    /// <summary>The clock HTTP deadlines and blocking waits count on; the system's unless a test moves its own.</summary>
    public TimeProvider? NetworkTime { get; init; }
}
