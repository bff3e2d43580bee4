using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Game.Bench -- --filter '*'
// --allocations prints the bytes one steady-state frame allocates, without the benchmark run.
if (args.Length > 0 && args[0] == "--allocations")
{
    var bench = new TransitDrive.Game.Bench.DrivingFrameBench();
    bench.Setup();
    Console.WriteLine($"bytes per frame: {bench.MeasureAllocatedBytesPerFrame(2000):F2}");
    bench.Cleanup();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(TransitDrive.Game.Bench.DrivingFrameBench).Assembly).Run(args);
