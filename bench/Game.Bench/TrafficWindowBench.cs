/*
 * Times drawn frames of one level under two level lists that differ only in their Traffic flag.
 * Setup opens a single host and registers a scene builder, and Load then swaps the list, rebuilds
 * the scene and runs the lead-in. BenchmarkDotNet leaves that iteration setup out of the
 * measurement, so the timed methods carry on from the frame where Load stopped. The manual clock
 * and the fixed frame length advance in equal steps, which keeps game time independent of how fast
 * frames are drawn.
 */
using BenchmarkDotNet.Attributes;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Desktop;
using TransitDrive.Game.Autopilot;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Window frames of level 15 while the autopilot drives it, drawn, with the town's cars and
/// pedestrians (<see cref="WithTraffic"/>) against the same level with <c>"traffic": false</c>
/// (<see cref="WithoutTraffic"/>). Needs a display (Xvfb will do); vsync and the frame cap are off.
/// Each iteration loads the level afresh and drives it onto the road first, as <see cref="LevelWindowBench"/> does.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class TrafficWindowBench
{
    private const int LevelNumber = 15;
    /// <summary>
    /// Also passed as OperationsPerInvoke, so results are reported per frame, not per batch of 30.
    /// </summary>
    private const int Frames = 30;
    private const int LeadInFrames = 480;
    /// <summary>
    /// Part of LeadInFrames, not added to it: 460 undrawn frames, then 20 drawn, 8 seconds of game
    /// time in all. Drawing these keeps first-draw work, such as creating the 3D renderer, out of
    /// the timed frames.
    /// </summary>
    private const int DrawnLeadInFrames = 20;

    private GameRuntime _runtime = null!;
    private DesktopHost _host = null!;
    private ManualClock _clock = null!;
    private string _dir = null!;
    private IReadOnlyList<LevelData> _withTraffic = null!;
    private IReadOnlyList<LevelData> _withoutTraffic = null!;
    private IReadOnlyList<LevelData> _levels = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _clock = new ManualClock();
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = _clock, Seed = 1 });
        _runtime.Resources.AddEmbedded(typeof(DemoScene).Assembly);
        _host = new DesktopHost(_runtime, new DesktopOptions { VSync = false, TargetFps = 0, MsaaSamples = 0, Audio = false });
        _host.Open();
        if (!_host.IsOpen)
            throw new InvalidOperationException("The traffic window benchmark needs a display: set DISPLAY (e.g. DISPLAY=:99 with Xvfb running)");
        _withTraffic = LevelCatalog.Load();
        _withoutTraffic = [.. _withTraffic.Select(l => l with { Traffic = false })];
        // The lambda reads _levels when the scene is built, not here, so Load must assign the
        // field before it loads the scene.
        _runtime.Scenes.Register(GamePlayScene.Name, rt => GamePlayScene.Build(rt, new AutopilotSession { QuitWhenDone = false }, _levels));
    }

    private void Load(IReadOnlyList<LevelData> levels)
    {
        Constants.ResetClassState();
        // Zero-based, so level 15 is index 14; set after the reset so that the reset cannot undo
        // it.
        Constants.currentLevel = LevelNumber - 1;
        _runtime.Preferences.DeleteAll();
        _levels = levels;
        _runtime.Scenes.LoadImmediately(GamePlayScene.Name);
        for (var i = 0; i < LeadInFrames - DrawnLeadInFrames; i++)
        {
            _clock.Advance(1 / 60.0);
            _host.RunFrame(1 / 60f, draw: false);
        }
        for (var i = 0; i < DrawnLeadInFrames; i++) Frame();
    }

    private void Frame()
    {
        _clock.Advance(1 / 60.0);
        _host.RunFrame(1 / 60f);
    }

    [IterationSetup(Target = nameof(WithoutTraffic))]
    public void SetupWithout() => Load(_withoutTraffic);

    [IterationSetup(Target = nameof(WithTraffic))]
    public void SetupWith() => Load(_withTraffic);

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void WithoutTraffic()
    {
        for (var i = 0; i < Frames; i++) Frame();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void WithTraffic()
    {
        for (var i = 0; i < Frames; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first because its Dispose still uses the runtime.
        _host.Dispose();
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
