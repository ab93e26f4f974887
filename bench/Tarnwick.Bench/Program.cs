using BenchmarkDotNet.Running;
using Tarnwick.Bench;

// dotnet run -c Release --project bench/Tarnwick.Bench -- --filter '*Frame*'   the named benchmarks (no arguments: a menu)
//                                                      -- dry-run              every benchmark once, in the Dry job
var assembly = typeof(DryRun).Assembly;
if (args is ["dry-run"]) return DryRun.Run(assembly);
BenchmarkSwitcher.FromAssembly(assembly).Run(args);
return 0;
