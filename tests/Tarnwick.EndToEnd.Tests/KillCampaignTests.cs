using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Platform.Assets;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>
/// The app as a separate process, killed with SIGKILL at seeded random moments of its boot, its download,
/// its manifest save and its cache clearing, and booted again each time against a slow CDN: no boot
/// crashes, and the last one starts the scripts on a cache that holds exactly the package, all verified.
/// Set TARNWICK_KILL_SEED to replay a run; a failure prints the seed and every kill.
/// </summary>
public class KillCampaignTests(Xunit.Abstractions.ITestOutputHelper output)
{
    const int Rounds = 20;
    const int Blobs = 4;
    const int BlobBytes = 512 << 10;
    const string ScriptsRunning = "e2e:update:3";
    const string Box = "Patch window box: ";

    enum Phase { Boot, Manifest, Download, Clear }

    static readonly Dictionary<Phase, (string? Marker, int MaxDelayMs)> Moments = new()
    {
        [Phase.Boot] = (null, 900),              // from the process start
        [Phase.Manifest] = ("正在更新资源清单…", 40),
        [Phase.Download] = ("开始下载资源…", 1500),
        [Phase.Clear] = ("正在清理缓存…", 30),
    };

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Boots_killed_at_any_moment_never_crash_and_the_last_runs_the_scripts_on_a_whole_verified_cache()
    {
        int seed = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_KILL_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s)
            ? s : Random.Shared.Next();
        var rng = new Random(seed);
        var report = new StringBuilder().Append(CultureInfo.InvariantCulture, $"seed {seed} (TARNWICK_KILL_SEED={seed} replays it)\n");
        string Report() => report.ToString();

        await using var f = await BootFixture.StartAsync();
        // Nothing from beside the executable: every bundle comes through the cache.
        string boot = Path.Combine(f.ContentRoot, "Resources", "Scenes", "Boot.json");
        File.WriteAllText(boot, File.ReadAllText(boot).Replace("\"hostLocalAsset\": true", "\"hostLocalAsset\": false", StringComparison.Ordinal));
        for (int i = 0; i < Blobs; i++) Publish(f, rng, i);
        var build = f.Build();
        f.Cdn.BytesPerSecond = 384 << 10;

        for (int round = 0; round < Rounds; round++)
        {
            var phase = (Phase)rng.Next(4);
            int delay = rng.Next(Moments[phase].MaxDelayMs + 1);
            // Past the boot, every round brings a new version, so there is a download and a clearing to hit.
            if (phase != Phase.Boot)
            {
                Publish(f, rng, rng.Next(Blobs));
                build = f.Build();
            }
            using var app = Start(f);
            string? marker = Moments[phase].Marker;
            string? seen = marker == null ? "start" : await app.WaitForAnyAsync(Patience, marker, ScriptsRunning, Box);
            var markedAt = app.Elapsed;
            if (seen != null) await Task.Delay(delay);
            bool crashed = app.HasExited;
            var killedAt = app.Elapsed;
            await app.KillAsync(Patience);
            report.Append(CultureInfo.InvariantCulture,
                $"round {round}: {phase} +{delay} ms after '{seen ?? "nothing"}' at {markedAt.TotalMilliseconds:F0} ms, killed at {killedAt.TotalMilliseconds:F0} ms; " +
                $"scripts {(app.Saw(ScriptsRunning) ? "ran" : "not yet")}{(app.Saw(Box) ? "; box: " + BoxText(app) : "")}\n");
            Assert.False(crashed, Report() + Tail(app));
            Assert.False(app.Saw("Unhandled exception"), Report() + Tail(app));
            Assert.True(seen != null, Report() + Tail(app));
        }

        // The last boot: a new version once more, so it downloads and clears, then runs to the scripts.
        Publish(f, rng, rng.Next(Blobs));
        build = f.Build();
        using (var last = Start(f))
        {
            string? end = await last.WaitForAnyAsync(Patience, ScriptsRunning, Box);
            report.Append(CultureInfo.InvariantCulture, $"last boot: '{end ?? "nothing"}' at {last.Elapsed.TotalMilliseconds:F0} ms\n");
            Assert.True(end == ScriptsRunning, Report() + Tail(last));
            await last.KillAsync(Patience);
        }

        output.WriteLine(Report());
        string cache = Path.Combine(f.DataFolder, "PackageCache", "DefaultPackage");
        var cached = Directory.GetFiles(Path.Combine(cache, "bundles")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.True(build.Manifest.Bundles.Select(b => b.FileName).Order(StringComparer.Ordinal).SequenceEqual(cached),
            Report() + "cached: " + string.Join(", ", cached));
        foreach (var b in build.Manifest.Bundles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(cache, "bundles", b.FileName));
            Assert.True(bytes.Length == b.Size && Convert.ToHexStringLower(SHA256.HashData(bytes)) == b.Sha256, Report() + b.FileName + " does not verify");
        }
        Assert.Equal(build.Manifest.Bundles.Sum(b => b.Size), cached.Sum(n => new FileInfo(Path.Combine(cache, "bundles", n!)).Length));
        string partial = Path.Combine(cache, "partial");
        Assert.True(!Directory.Exists(partial) || Directory.GetFiles(partial).Length == 0, Report() + "left in partial/: " +
            (Directory.Exists(partial) ? string.Join(", ", Directory.GetFiles(partial).Select(Path.GetFileName)) : ""));
        string version = build.Manifest.PackageVersion;
        Assert.Equal([PackageFiles.ManifestFile("DefaultPackage", version), PackageFiles.SignatureFile("DefaultPackage", version)],
            Directory.GetFiles(Path.Combine(cache, "manifests")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    static void Publish(BootFixture f, Random rng, int blob)
    {
        var data = new byte[BlobBytes];
        rng.NextBytes(data); // incompressible, so each bundle is as large as its file
        f.WriteAsset($"Blob{blob}/blob.bytes", data);
    }

    static AppProcess Start(BootFixture f) =>
        AppProcess.Start("--headless", "--content", f.ContentRoot, "--settings", f.SettingsFile);

    static string BoxText(AppProcess app) =>
        app.Lines.Select(l => l.Line).First(l => l.Contains(Box, StringComparison.Ordinal));

    static string Tail(AppProcess app) =>
        "\n--- the app's last lines ---\n" + string.Join("\n", app.Lines.TakeLast(25).Select(l => $"{l.At.TotalMilliseconds,7:F0} {l.Line}"));
}
