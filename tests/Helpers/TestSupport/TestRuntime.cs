using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Tests.Support;

/// <summary>A runtime on a fake clock with its preferences in a temporary folder and its log captured.</summary>
public sealed class TestRuntime : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("td-test-").FullName;

    public TestRuntime(float fixedDelta = 0.02f)
        : this(new RuntimeOptions(), fixedDelta)
    {
    }

    /// <summary>
    /// A runtime with the services of <paramref name="options"/> (URL launcher, application
    /// identifier, audio, log...); the clock and the preference file are always the test's own,
    /// and the seed is 1 unless given.
    /// </summary>
    public TestRuntime(RuntimeOptions options, float fixedDelta = 0.02f)
    {
        Clock = new ManualClock();
        Runtime = new GameRuntime(new RuntimeOptions
        {
            PreferencesPath = System.IO.Path.Combine(_dir, "prefs.json"),
            RealClock = Clock,
            Seed = options.Seed ?? 1,
            AppIdentifier = options.AppIdentifier,
            AppVersion = options.AppVersion,
            UrlLauncher = options.UrlLauncher,
            AudioBackend = options.AudioBackend,
            Log = options.Log,
            NetworkTime = options.NetworkTime,
        });
        Runtime.Time.FixedDeltaTime = fixedDelta;
        Runtime.Log.AddSink(Log);
    }

    public GameRuntime Runtime { get; }
    public ManualClock Clock { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>Steps frames of <paramref name="dt"/> seconds, advancing real time with them, as the headless host does.</summary>
    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(dt);
            Runtime.RunFrame(dt);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
