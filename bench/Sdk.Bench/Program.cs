using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Sdk.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(TransitDrive.Sdk.Bench.AdsDocumentBench).Assembly).Run(args);
