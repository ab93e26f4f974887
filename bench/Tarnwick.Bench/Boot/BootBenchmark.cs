using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Tarnwick.Engine.Raylib;
using Tarnwick.Testing;

namespace Tarnwick.Bench.Boot;

/// <summary>
/// The boot as a player meets it, against the least a window program can do: the game started in its window,
/// offline with nothing to fetch, until the scripts' first Update, then quit; and a bare Raylib-cs program
/// (bench/Tarnwick.Bench.BareWindow) that opens the same window, draws one frame and exits. Both run as whole
/// processes in turn, bare then game, and the medians of wall time and peak memory are printed with their
/// ratio. The goals: the game within 1.5x of the bare window (never above 2x), peak memory within 1.3x.
/// dotnet run -c Release --project bench/Tarnwick.Bench -- boot [--runs N] [--warmup N]   (needs a display: xvfb-run -a)
/// </summary>
public static class BootBenchmark
{
    public const string Verb = "boot";
    static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    public static int Run(IReadOnlyList<string> args)
    {
        int runs = 10, warmup = 1;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Count) runs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--warmup" && i + 1 < args.Count) warmup = Math.Max(0, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else { System.Console.Error.WriteLine("usage: boot [--runs N] [--warmup N]"); return 2; }
        }
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            System.Console.Error.WriteLine($"boot benchmark: {reason}; run it under xvfb-run -a");
            return 2;
        }

        string root = RepositoryPaths.Root;
        var scratch = Directory.CreateTempSubdirectory("tarnwick-boot-bench-");
        // Every address in the settings points at a port that is bound here but never listens: the game's
        // dev channel and analytics are refused at once, whoever else runs a server on this machine.
        using var closed = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        closed.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        try
        {
            var (app, bare) = Prepare(root, scratch.FullName, ((IPEndPoint)closed.LocalEndPoint!).Port);
            System.Console.WriteLine($"boot benchmark: {runs} runs of each in turn after {warmup} warm-up; game = {string.Join(' ', app)}");
            var gameRuns = new List<ProcessRun>();
            var bareRuns = new List<ProcessRun>();
            for (int i = 0; i < warmup + runs; i++)
            {
                var b = Once(bare);
                var g = Once(app);
                if (i < warmup) continue;
                bareRuns.Add(b);
                gameRuns.Add(g);
            }
            Report(gameRuns, bareRuns);
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException or IOException)
        {
            System.Console.Error.WriteLine("boot benchmark failed: " + e.Message);
            return 1;
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Builds both programs and the built-in package; the game runs from a copy of its build folder.</summary>
    static (string[] App, string[] Bare) Prepare(string root, string scratch, int closedPort)
    {
        Build(root, "src/Tarnwick.App/Tarnwick.App.csproj");
        Build(root, "bench/Tarnwick.Bench.BareWindow/Tarnwick.Bench.BareWindow.csproj");
        Build(root, "tools/Tarnwick.PackBuilder/Tarnwick.PackBuilder.csproj");

        string appFolder = Path.Combine(scratch, "app");
        CopyFolder(Path.Combine(root, "src/Tarnwick.App/bin/Release/net10.0"), appFolder);
        string content = Path.Combine(root, "content");
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Resources/settings/dev-settings.json")))!.AsObject();
        foreach (var (key, value) in settings.ToArray())
            if (value?.GetValueKind() == System.Text.Json.JsonValueKind.String && value.GetValue<string>().StartsWith("http", StringComparison.Ordinal))
                settings[key] = $"http://127.0.0.1:{closedPort}/";
        settings["dataFolder"] = Path.Combine(scratch, "data");
        string settingsFile = Path.Combine(scratch, "settings.json");
        File.WriteAllText(settingsFile, settings.ToJsonString());
        Exec(root, "dotnet", "tools/Tarnwick.PackBuilder/bin/Release/net10.0/Tarnwick.PackBuilder.dll", "--content", content,
            "--out", Path.Combine(scratch, "cdn"), "--builtin", Path.Combine(appFolder, "BuiltinPackages"), "--settings", settingsFile);

        string[] app = ["dotnet", Path.Combine(appFolder, "Tarnwick.dll"), "--content", content, "--settings", settingsFile,
            "--play-mode", "offline", "--quit-after-boot"];
        string[] bare = ["dotnet", Path.Combine(root, "bench/Tarnwick.Bench.BareWindow/bin/Release/net10.0/Tarnwick.Bench.BareWindow.dll")];
        return (app, bare);
    }

    static ProcessRun Once(string[] command)
    {
        var run = ProcessRun.Measure(command, RunTimeout);
        if (run.ExitCode != 0)
            throw new InvalidOperationException($"'{string.Join(' ', command)}' exited {run.ExitCode}:\n{run.Output}");
        return run;
    }

    static void Report(List<ProcessRun> game, List<ProcessRun> bare)
    {
        static string Spread(IEnumerable<double> values, string format)
        {
            var v = values.Order().ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"median {Median(v).ToString(format, CultureInfo.InvariantCulture)} (min {v[0].ToString(format, CultureInfo.InvariantCulture)}, max {v[^1].ToString(format, CultureInfo.InvariantCulture)})");
        }
        var wallRatios = game.Zip(bare, (g, b) => g.WallSeconds / b.WallSeconds);
        var peakRatios = game.Zip(bare, (g, b) => g.PeakMiB / b.PeakMiB);
        System.Console.WriteLine($"bare window  wall s   {Spread(bare.Select(r => r.WallSeconds), "F3")}");
        System.Console.WriteLine($"game boot    wall s   {Spread(game.Select(r => r.WallSeconds), "F3")}");
        System.Console.WriteLine($"bare window  peak MiB {Spread(bare.Select(r => r.PeakMiB), "F1")}");
        System.Console.WriteLine($"game boot    peak MiB {Spread(game.Select(r => r.PeakMiB), "F1")}");
        System.Console.WriteLine($"ratio game/bare, pair by pair: wall {Spread(wallRatios, "F2")}; peak {Spread(peakRatios, "F2")}");
        System.Console.WriteLine("goals: wall at most 1.5 (never above 2), peak at most 1.3");
    }

    static double Median(double[] sorted) =>
        sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;

    static void Build(string root, string project) =>
        Exec(root, "dotnet", "build", project, "-c", "Release", "-nologo", "-v", "quiet");

    static void Exec(string workingDirectory, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) p.Kill(entireProcessTree: true);
        if (!p.HasExited || p.ExitCode != 0)
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed:\n{stdout}{(stderr.IsCompleted ? stderr.GetAwaiter().GetResult() : "")}");
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
