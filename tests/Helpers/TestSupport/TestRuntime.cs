using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Logging;

namespace TransitDrive.Tests.Support;

/// <summary>
/// The tests' host: the production headless host over a runtime on a fake clock, with its
/// preferences and records in a temporary folder and its log captured. Frames run exactly as the program's
/// headless frames do; a test moves <see cref="Clock"/> on by hand to stand for a frame that took long.
/// </summary>
public sealed class TestRuntime : HeadlessHost
{
    private readonly string _dir;

    /// <param name="fixedDelta">Length of a physics step.</param>
    /// <param name="frameSeconds">Length of a frame the frame loop runs (<see cref="Step"/> says its own).</param>
    public TestRuntime(float fixedDelta = 0.02f, float frameSeconds = 0.02f)
        : this(new RuntimeOptions(), fixedDelta, frameSeconds)
    {
    }

    /// <summary>
    /// A runtime with the services of <paramref name="options"/> (URL launcher, application
    /// identifier, audio, log...); the clock and the data folder are always the test's own, the
    /// preference file too unless a test gives one of its own (a second runtime on the first's saves),
    /// and the seed is 1 unless given.
    /// </summary>
    public TestRuntime(RuntimeOptions options, float fixedDelta = 0.02f, float frameSeconds = 0.02f)
        : this(Made.For(options), fixedDelta, frameSeconds)
    {
    }

    private TestRuntime(Made made, float fixedDelta, float frameSeconds)
        : base(made.Runtime, frameSeconds)
    {
        _dir = made.Dir;
        Clock = made.Clock;
        Runtime.Time.FixedDeltaTime = fixedDelta;
        Runtime.Log.AddSink(Log);
    }

    /// <summary>What the base host needs before this host's own fields exist.</summary>
    private sealed record Made(GameRuntime Runtime, ManualClock Clock, string Dir)
    {
        public static Made For(RuntimeOptions options)
        {
            var dir = Directory.CreateTempSubdirectory("td-test-").FullName;
            var clock = new ManualClock();
            var runtime = new GameRuntime(new RuntimeOptions
            {
                PreferencesPath = options.PreferencesPath ?? System.IO.Path.Combine(dir, "prefs.json"),
                RealClock = clock,
                Seed = options.Seed ?? 1,
                AppIdentifier = options.AppIdentifier,
                AppVersion = options.AppVersion,
                UrlLauncher = options.UrlLauncher,
                AudioBackend = options.AudioBackend,
                Log = options.Log,
                NetworkTime = options.NetworkTime,
                // The analytics stand-ins' records stay in the test's folder too.
                DataFolder = System.IO.Path.Combine(dir, "data"),
            });
            return new Made(runtime, clock, dir);
        }
    }

    public ManualClock Clock { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>Steps frames of <paramref name="dt"/> seconds through the headless host, the clock moving with them.</summary>
    public void Step(int frames = 1, float dt = 0.02f)
    {
        for (var i = 0; i < frames; i++) Frame(dt);
    }

    public override void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        base.Dispose();
    }
}
