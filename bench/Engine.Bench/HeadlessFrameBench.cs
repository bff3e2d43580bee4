/*
 * Measures one frame of a busy scene run without a window. Setup fills a runtime with turning
 * objects, a grid of triggers and bodies that swing through it, then runs 600 frames through the
 * same Frame method that is later measured. Each measured call carries on from the state the last
 * one left, so the scene keeps moving between samples. Cleanup must come last, as it disposes the
 * runtime and removes its directory.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;

namespace TransitDrive.Bench;

/// <summary>
/// Cost of one headless frame with 1,000 objects that update every frame, 100 triggers and a few
/// bodies crossing them; the memory column is the bytes allocated per steady-state frame.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBench
{
    private GameRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dir = null!;

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by DeltaTime keeps the turn at 90 a second whatever the frame length.
        /// </summary>
        protected internal override void Update() => Transform.Rotate(new Vector3(0, 90 * Runtime.Time.DeltaTime, 0));
    }

    private sealed class Shuttle : Behaviour
    {
        public float Phase;
        /// <summary>
        /// Enter adds one and exit takes one off, so this is the number of overlaps under way.
        /// </summary>
        public int Triggers;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // Phase shifts each body along the same curves, so they do not all swing in step.
            var t = (float)Runtime.Time.FixedTime + Phase;
            // Both parts swing about zero, which sends a body back and forth instead of steadily
            // away from the triggers.
            body.Velocity = new Vector3(MathF.Sin(t) * 12f, 0, MathF.Cos(t * 0.7f) * 12f);
        }

        protected internal override void OnTriggerEnter(Collider other) => Triggers++;
        protected internal override void OnTriggerExit(Collider other) => Triggers--;
    }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1 });
        _host = new HeadlessHost(_runtime);
        var material = new Material(Color.Gray);
        for (var i = 0; i < 1000; i++)
        {
            var go = _runtime.CreateObject("Spinner " + i);
            go.Transform.Position = new Vector3(i % 40 * 2f, 0, i / 40 * 2f);
            go.AddComponent<Spinner>();
            go.AddComponent<MeshRenderer>(m => m.Material = material);
        }
        for (var i = 0; i < 100; i++)
        {
            var go = _runtime.CreateObject("Trigger " + i);
            // Ten to a row, 8 apart: trigger 37 sits at x = 7 * 8 - 40 = 16, z = 3 * 8 - 40 = -16.
            // Boxes 4 wide leave gaps of 4, so a moving body both enters and leaves them.
            go.Transform.Position = new Vector3(i % 10 * 8f - 40, 0, i / 10 * 8f - 40);
            go.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(4, 1, 4);
            });
        }
        for (var i = 0; i < 20; i++)
        {
            var go = _runtime.CreateObject("Shuttle " + i);
            go.Transform.Position = new Vector3(i * 3f - 30, 0, 0);
            go.AddComponent<Rigidbody>();
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 4));
            go.AddComponent<Shuttle>(s => s.Phase = i);
        }
        // Warm up so lists, pools and contact sets reach their steady size.
        for (var i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The preferences path lies inside the directory, so the runtime goes first.
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }
}
