using System.Reflection;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Tarnwick.Bench;

/// <summary>
/// Runs every benchmark of this assembly once, in BenchmarkDotNet's Dry job with its default (out-of-process)
/// toolchain, so a change to the build or to a benchmark's set-up cannot break a benchmark unseen. The jobs a
/// benchmark asks for by attribute are replaced by the one Dry job: the point is that each case builds, sets up,
/// runs and cleans up, not what it measures. Returns 0 only when every case ran.
/// </summary>
public static class DryRun
{
    public static int Run(Assembly assembly)
    {
        var config = DefaultConfig.Instance.WithOptions(ConfigOptions.DisableLogFile)
            .WithArtifactsPath(Path.Combine(".build", "bench-dry-run"));
        var runs = new List<BenchmarkRunInfo>();
        foreach (var type in assembly.GetTypes().Where(t => t is { IsPublic: true, IsAbstract: false }).OrderBy(t => t.FullName))
        {
            var info = BenchmarkConverter.TypeToBenchmarks(type, config);
            if (info.BenchmarksCases.Length == 0) continue;
            // One case per method and parameter set, whatever jobs the attributes added.
            var cases = info.BenchmarksCases
                .DistinctBy(c => (c.Descriptor.WorkloadMethod, c.Parameters.DisplayInfo))
                .Select(c => BenchmarkCase.Create(c.Descriptor, Job.Dry, c.Parameters, c.Config))
                .ToArray();
            runs.Add(new BenchmarkRunInfo(cases, type, info.Config));
        }
        int expected = runs.Sum(r => r.BenchmarksCases.Length);
        var summaries = BenchmarkRunner.Run(runs.ToArray());

        var failed = new List<string>();
        foreach (var summary in summaries)
        {
            foreach (var error in summary.ValidationErrors.Where(e => e.IsCritical)) failed.Add("validation: " + error.Message);
            foreach (var report in summary.Reports.Where(r => !r.Success || r.ExecuteResults.Any(e => e.ExitCode != 0)))
                failed.Add(report.BenchmarkCase.DisplayInfo);
        }
        int ran = summaries.Sum(s => s.Reports.Count(r => r.Success));
        if (ran < expected && failed.Count == 0) failed.Add($"only {ran} of {expected} benchmark cases produced a report");
        // The boot benchmark runs whole processes in a window; once each shows that it still builds and boots.
        bool window = Tarnwick.Engine.Raylib.DisplayCheck.HasDisplay(out _);
        if (window && Boot.BootBenchmark.Run(["--runs", "1", "--warmup", "0"]) != 0) failed.Add("boot benchmark");
        string boot = window ? "the boot benchmark once" : "no boot benchmark (no display)";
        System.Console.WriteLine(failed.Count == 0
            ? $"benchmark dry run: all {expected} cases ran; {boot}"
            : $"benchmark dry run: {failed.Count} failed ({expected} cases; {boot}):\n  " + string.Join("\n  ", failed));
        return failed.Count == 0 ? 0 : 1;
    }
}
