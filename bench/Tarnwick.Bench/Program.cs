using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (or offers a menu): dotnet run -c Release --project bench/Tarnwick.Bench -- --filter '*Frame*'
BenchmarkSwitcher.FromAssembly(typeof(Tarnwick.Bench.Engine.IdleFrameBenchmark).Assembly).Run(args);
