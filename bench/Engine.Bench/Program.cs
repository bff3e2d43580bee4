using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Engine.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(TransitDrive.Bench.HeadlessFrameBench).Assembly).Run(args);
