using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;

namespace TransitDrive.Bench;

/// <summary>
/// Taking a town of <see cref="Objects"/> objects down: by loading an empty scene, and by destroying
/// every block of it in one frame (siblings under roots that stay). A town is ten roots of blocks,
/// each block a parent with four children, drawn, a quarter of them solid, some with hooks, running
/// routines, triggers and canvases; a few bodies move among them. The goal: 20,000 objects cost at
/// most ten times what 1,000 do.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 30)]
public class TeardownBench
{
    [Params(1000, 20000)]
    public int Objects { get; set; }

    private const int Roots = 10;
    private GameRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private readonly List<GameObject> _blocks = [];

    private sealed class Watcher : Behaviour
    {
        public int Updates, Destroys;
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroys++;
    }

    private sealed class Ticker : Behaviour
    {
        protected internal override void Start() => StartCoroutine(Tick());

        private static IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void FixedUpdate() =>
            GetComponent<Rigidbody>()!.Velocity = new Vector3(MathF.Sin((float)Runtime.Time.FixedTime) * 8f, 0, 4f);
    }

    [GlobalSetup]
    public void GlobalSetup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1 });
        _host = new HeadlessHost(_runtime);
        _runtime.Scenes.Register("Town", Build);
        _runtime.Scenes.Register("Empty", _ => { });
        // A kept object, as the publisher's objects are, which every unload must step over.
        var kept = _runtime.CreateObject("Kept");
        kept.AddComponent<Watcher>();
        _runtime.DontDestroyOnLoad(kept);
    }

    private void Build(GameRuntime rt)
    {
        _blocks.Clear();
        var material = new Material(Color.Gray);
        var perRoot = Objects / Roots;
        var n = 0;
        for (var r = 0; r < Roots; r++)
        {
            var root = rt.CreateObject("Root " + r);
            for (var made = 1; made + 5 <= perRoot; made += 5)
            {
                var block = rt.CreateObject("Block", root);
                block.Transform.LocalPosition = new Vector3(n % 100 * 6f, 0, n / 100 * 6f);
                block.AddComponent<MeshRenderer>(m => m.Material = material);
                if (n % 4 == 0) block.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 3, 4));
                if (n % 10 == 0) block.AddComponent<Watcher>();
                if (n % 20 == 0) block.AddComponent<Ticker>();
                if (n % 50 == 0) block.AddComponent<CircleCollider>(c => c.IsTrigger = true);
                if (n % 500 == 0)
                {
                    var canvas = rt.CreateObject("Sign", block);
                    canvas.AddComponent<RectTransform>();
                    canvas.AddComponent<Canvas>();
                    rt.CreateObject("Face", canvas).AddComponent<Image>();
                }
                else
                {
                    rt.CreateObject("Window", block).AddComponent<MeshRenderer>(m => m.Material = material);
                }
                for (var k = 0; k < 3; k++) rt.CreateObject("Window", block).AddComponent<MeshRenderer>(m => m.Material = material);
                _blocks.Add(block);
                n++;
            }
        }
        for (var i = 0; i < 5; i++)
        {
            var car = rt.CreateObject("Car " + i);
            car.Transform.Position = new Vector3(i * 12f + 3f, 0, 3f);
            car.AddComponent<Rigidbody>();
            car.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
            car.AddComponent<Mover>();
        }
    }

    /// <summary>The town built and run for a second, so starts, routines and contacts are under way.</summary>
    [IterationSetup]
    public void BuildTown()
    {
        _runtime.Scenes.LoadImmediately("Town");
        for (var i = 0; i < 60; i++) _host.Frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public void UnloadScene() => _runtime.Scenes.LoadImmediately("Empty");

    [Benchmark]
    public void DestroyInOneFrame()
    {
        foreach (var block in _blocks) _runtime.Destroy(block);
        _host.Frame();
    }

    [IterationCleanup]
    public void Check()
    {
        // Whatever was measured, the town must be gone but for its roots and cars.
        _runtime.Scenes.LoadImmediately("Empty");
        if (_runtime.Objects.Count != 1) throw new InvalidOperationException($"{_runtime.Objects.Count} objects left after the unload");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}
