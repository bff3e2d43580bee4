using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Building level 15 (the busiest) against taking it down again, as a retry, the next level or
/// the way back to the menu does: the unload is measured after a second of play, the build from
/// an empty scene. The goal: the unload costs at most the build.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 20)]
public class SceneUnloadBench
{
    private const string Empty = "Empty";
    private GameRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        Constants.ResetClassState();
        Constants.currentLevel = 14;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1 });
        _host = new HeadlessHost(_runtime);
        _runtime.Preferences.DeleteAll();
        _runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt));
        _runtime.Scenes.Register(Empty, _ => { });
        _runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        Console.WriteLine($"// level 15: {_runtime.Objects.Count} objects");
        _runtime.Scenes.LoadImmediately(Empty);
    }

    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [IterationSetup(Target = nameof(Build))]
    public void Emptied()
    {
        _runtime.Scenes.LoadImmediately(Empty);
        Settle();
    }

    [Benchmark(Baseline = true)]
    public void Build() => _runtime.Scenes.LoadImmediately(GamePlayScene.Name);

    [IterationSetup(Target = nameof(Unload))]
    public void Played()
    {
        _runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        for (var i = 0; i < 60; i++) _host.Frame();
        Settle();
    }

    [Benchmark]
    public void Unload() => _runtime.Scenes.LoadImmediately(Empty);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
