using BenchmarkDotNet.Running;
using Tarnwick.Bench;
using Tarnwick.Bench.Boot;

// dotnet run -c Release --project bench/Tarnwick.Bench -- --filter '*Frame*'   the named benchmarks (no arguments: a menu)
//                                                      -- boot [--runs N]      the game's boot against a bare window, whole processes
//                                                      -- dry-run              every benchmark once (BenchmarkDotNet's Dry job, one boot)
var assembly = typeof(DryRun).Assembly;
return args switch
{
    ["dry-run"] => DryRun.Run(assembly),
    [BootBenchmark.Verb, .. var rest] => BootBenchmark.Run(rest),
    [ProcessRun.Verb, .. var command] when command.Length > 0 => ProcessRun.MeasureChild(command),
    _ => Switch(args),
};

static int Switch(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(DryRun).Assembly).Run(args);
    return 0;
}
