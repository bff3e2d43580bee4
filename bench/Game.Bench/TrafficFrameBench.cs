using BenchmarkDotNet.Attributes;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// One frame of level 15 while the autopilot drives it, with the town's cars and pedestrians
/// (<see cref="WithTraffic"/>) against the same level in an empty town (<see cref="WithoutTraffic"/>),
/// headless: frames of 1/60 s, physics at 0.02 s. The goal is at most 1.1× and 0 B a frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class TrafficFrameBench
{
    private const int Frames = 600;
    private const int LevelNumber = 15;

    private GameRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private IReadOnlyList<LevelData> _withTraffic = null!;
    private IReadOnlyList<LevelData> _withoutTraffic = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _withTraffic = LevelCatalog.Load();
        _withoutTraffic = [.. _withTraffic.Select(l => l with { Traffic = false })];
    }

    private void Start(IReadOnlyList<LevelData> levels)
    {
        Constants.ResetClassState();
        Constants.currentLevel = LevelNumber - 1;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1 });
        _host = new HeadlessHost(_runtime);
        _runtime.Preferences.DeleteAll();
        var session = new AutopilotSession { QuitWhenDone = false };
        _runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt, session, levels));
        _runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        // Out on the road, past the start-up and the first stop.
        for (var i = 0; i < 60 * 8; i++) _host.Frame();
    }

    [IterationSetup(Target = nameof(WithTraffic))]
    public void SetupWith() => Start(_withTraffic);

    [IterationSetup(Target = nameof(WithoutTraffic))]
    public void SetupWithout() => Start(_withoutTraffic);

    [IterationCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void WithoutTraffic()
    {
        for (var i = 0; i < Frames; i++) _host.Frame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WithTraffic()
    {
        for (var i = 0; i < Frames; i++) _host.Frame();
    }

    /// <summary>
    /// A quick side-by-side without the benchmark harness, for profilers and busy machines: both
    /// cases in turn, each <paramref name="rounds"/> times. The frames are timed in runs of
    /// <see cref="Chunk"/>; each run's fastest time over the rounds is kept, as other work on the
    /// machine only ever adds to a time, and the sums are printed as microseconds per frame.
    /// </summary>
    public static void Run(int rounds, string only = "")
    {
        var bench = new TrafficFrameBench();
        bench.Setup();
        // Rounds of each before the timed ones, so the code being timed has been fully compiled.
        for (var r = 0; r < 3; r++)
        {
            bench.Time(bench._withoutTraffic);
            bench.Time(bench._withTraffic);
        }
        var with = Fastest();
        var without = Fastest();
        for (var r = 0; r < rounds; r++)
        {
            if (only != "with") Keep(without, bench.Time(bench._withoutTraffic));
            if (only != "without") Keep(with, bench.Time(bench._withTraffic));
        }
        bench.Remove();
        static double[] Fastest() => Enumerable.Repeat(double.MaxValue, Frames / Chunk).ToArray();
        static void Keep(double[] best, double[] times)
        {
            for (var i = 0; i < best.Length; i++) best[i] = Math.Min(best[i], times[i]);
        }
        static double PerFrame(double[] best) => best[0] == double.MaxValue ? double.NaN : best.Sum() / Frames;
        var a = PerFrame(with);
        var b = PerFrame(without);
        Console.WriteLine($"with traffic {a:F1} µs, without {b:F1} µs a frame: {a / b:F2}× (fastest of {rounds} rounds)");
    }

    private const int Chunk = 30;

    private double[] Time(IReadOnlyList<LevelData> levels)
    {
        Start(levels);
        var times = new double[Frames / Chunk];
        for (var c = 0; c < times.Length; c++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (var i = 0; i < Chunk; i++) _host.Frame();
            times[c] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        _runtime.Dispose();
        return times;
    }

    [GlobalCleanup]
    public void Remove()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
