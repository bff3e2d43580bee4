using System.Numerics;
using BenchmarkDotNet.Attributes;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Cost of one headless frame while a bus and a truck with a trailer drive round in circles, with
/// the follow camera, the driving display, the engine sounds and a ring of buildings clear of their circles (a crash would measure the contact reports instead)
/// against; the memory column is the bytes allocated per steady-state frame (the goal is 0).
/// </summary>
[MemoryDiagnoser]
public class DrivingFrameBench
{
    private GameRuntime _runtime = null!;
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private VehicleController _bus = null!, _truck = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json"), RealClock = HeadlessHost.CreateClock(), Seed = 1 });
        _host = new HeadlessHost(_runtime);
        for (var i = 0; i < 12; i++)
        {
            var b = _runtime.CreateObject("Building " + i);
            b.Transform.Position = new Vector3(MathF.Cos(i * 0.52f) * 140f, 4f, MathF.Sin(i * 0.52f) * 140f);
            b.Transform.LocalScale = new Vector3(10, 8, 10);
            b.AddComponent<MeshRenderer>();
            b.AddComponent<TransitDrive.Engine.Physics.BoxCollider>();
        }
        _bus = VehicleFactory.CreateBus(_runtime, "Bus", new Material(Color.Yellow)).GetComponent<VehicleController>()!;
        _bus.CameraPriority = 1;
        var rig = VehicleFactory.CreateTrailerTruck(_runtime, "Truck", new Material(Color.Red), TruckLoad.Logs);
        rig.Truck.Transform.Position = new Vector3(-30, 0, 0);
        _truck = rig.Controller;
        VehicleFactory.CreateFollowCamera(_runtime);
        VehicleHud.Create(_runtime);
        // Warm up so lists, contact sets and the sound bank reach their steady size.
        for (var i = 0; i < 600; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Town speeds on full lock: tight circles that stay near where they started.
        Cruise(_bus, 25f, 1f);
        Cruise(_truck, 18f, -1f);
        _host.Frame();
    }

    private static void Cruise(VehicleController v, float kmh, float steer) =>
        v.SetInput(Math.Clamp((kmh - v.ForwardSpeed * 3.6f) / 4f, -0.3f, 1f), 0f, steer);

    /// <summary>Average bytes a frame allocates on this thread over <paramref name="frames"/> frames.</summary>
    public double MeasureAllocatedBytesPerFrame(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) Frame();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
