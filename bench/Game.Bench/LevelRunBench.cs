using BenchmarkDotNet.Attributes;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// The autopilot playing whole levels headless, as <c>--headless --level N --autopilot</c> does:
/// frames of 1/60 s, physics at 0.02 s. <see cref="WholeLevel"/> is one complete attempt of the
/// level (divide its simulated seconds, printed at setup, by the mean: the goal is at least 500
/// simulated seconds per second on one core). <see cref="DrivingFrame"/> is one frame of a level
/// being driven, with the bytes it allocates (the goal is 0).
/// </summary>
[MemoryDiagnoser]
// Warm-up for the timings to settle; the tiered compiler's own is in the setup.
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 10)]
public class LevelRunBench
{
    /// <summary>Level numbers: the passenger level with the most obstacles, and the trailer level.</summary>
    [Params(15, 11)]
    public int Level { get; set; }

    private GameRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private AutopilotSession _session = null!;
    private int _framesPerLevel;
    private const int WarmAttempts = 30;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _framesPerLevel = Attempt(out var result);
        // A driving frame runs code not yet fully optimised for some thirty attempts (about three
        // times slower): measure the frame, not the compiler.
        for (var i = 0; i < WarmAttempts; i++) Attempt(out _);
        Console.WriteLine($"// level {Level}: {result?.Line ?? "no result"}; {_framesPerLevel} frames = {_framesPerLevel / 60.0:F1} simulated s");
    }

    /// <summary>Builds the level afresh and plays it to its end screen; returns the frames it took.</summary>
    private int Attempt(out AutopilotResult? result)
    {
        Start();
        var frames = 0;
        while (_session.Result is null && frames < 60 * 600)
        {
            _host.Frame();
            frames++;
        }
        result = _session.Result;
        _runtime.Dispose();
        return frames;
    }

    private void Start()
    {
        Constants.ResetClassState();
        Constants.currentLevel = Level - 1;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1 });
        _host = new HeadlessHost(_runtime);
        _runtime.Preferences.DeleteAll();
        _session = new AutopilotSession { QuitWhenDone = false };
        var session = _session;
        _runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt, session));
        _runtime.Scenes.LoadImmediately(GamePlayScene.Name);
    }

    [Benchmark]
    public int WholeLevel() => Attempt(out _);

    [IterationSetup(Target = nameof(DrivingFrame))]
    public void DrivingSetup()
    {
        Start();
        // Out on the road, past the start-up and the first stop's planning.
        for (var i = 0; i < 60 * 8; i++) _host.Frame();
    }

    [Benchmark(OperationsPerInvoke = 600)]
    public void DrivingFrame()
    {
        for (var i = 0; i < 600; i++) _host.Frame();
    }

    [IterationCleanup(Target = nameof(DrivingFrame))]
    public void DrivingCleanup() => _runtime.Dispose();

    /// <summary>
    /// Whole attempts of one level in a row without the benchmark harness, for profilers and busy
    /// machines: prints the fastest attempt's simulated seconds per second.
    /// </summary>
    public static void Run(int level, int rounds)
    {
        var bench = new LevelRunBench { Level = level };
        bench.Setup();
        var best = double.MaxValue;
        for (var r = 0; r < rounds; r++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            bench.Attempt(out _);
            best = Math.Min(best, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        bench.Cleanup();
        Console.WriteLine($"level {level}: {bench._framesPerLevel / 60.0:F1} simulated s in {best:F1} ms = {bench._framesPerLevel / 60.0 / (best / 1000):F0} s/s (fastest of {rounds})");
    }

    /// <summary>
    /// One attempt in a fresh process, as a real run makes it: the build and the frames timed
    /// apart, with the frames' share that runs before the code is compiled.
    /// </summary>
    public static void Cold(int level)
    {
        var bench = new LevelRunBench { Level = level, _dir = Directory.CreateTempSubdirectory("td-bench-").FullName };
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        bench.Start();
        var built = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var frames = 0;
        var marks = new List<double>();
        start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (bench._session.Result is null && frames < 60 * 600)
        {
            bench._host.Frame();
            if (++frames % 600 == 0) marks.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        var played = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bench._runtime.Dispose();
        bench.Cleanup();
        Console.WriteLine($"level {level} cold: built in {built:F0} ms; {frames / 60.0:F1} simulated s in {played:F0} ms = {frames / 60.0 / (played / 1000):F0} s/s; " +
                          $"each 10 s: {string.Join(' ', marks.Select((m, i) => (m - (i > 0 ? marks[i - 1] : 0)).ToString("F0")))} ms");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
