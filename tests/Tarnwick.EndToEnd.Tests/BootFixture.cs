using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tarnwick.App;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine;
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Testing;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>
/// A whole installation in a temp folder: a content folder (the repository's built-in resources plus a
/// fixture script set), a CDN folder built and signed from it, the dev server serving it on 127.0.0.1,
/// settings naming them, and a data folder. The app boots against it headless.
/// </summary>
public sealed class BootFixture : IAsyncDisposable
{
    /// <summary>
    /// Serves both as the folder below the CDN root and as the path that faults match. Its first
    /// segment is repeated in WriteSettings, so the two must change together.
    /// </summary>
    public const string CdnPath = "Kelmorra/TESTCDN/PC/v1.1.0";

    readonly string _root = Directory.CreateTempSubdirectory("tarnwick-e2e-").FullName;
    readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    BootFixture(string[] scripts)
    {
        CopyResources();
        foreach (var s in scripts) WriteScript(s, FixtureScripts.Get(s));
        Cdn = new CdnModule(Path.Combine(_root, "cdn"));
    }

    public string ContentRoot => Path.Combine(_root, "content");
    public string CdnFolder => Path.Combine(_root, "cdn", CdnPath);
    public string DataFolder => Path.Combine(_root, "data");
    public string SettingsFile => Path.Combine(_root, "settings.json");
    public CdnModule Cdn { get; }
    public DevServerHost Server { get; private set; } = null!;
    /// <summary>
    /// Guarded by a lock on the list itself. Run does not empty it, so entries of an earlier run
    /// remain.
    /// </summary>
    public List<LogEntry> Logs { get; } = new();

    public static async Task<BootFixture> StartAsync(params string[] scripts)
    {
        var f = new BootFixture(scripts.Length == 0 ? ["Main/main"] : scripts);
        f.Server = await DevServerHost.StartAsync(new DevServerOptions(), f.Cdn);
        // Needs the running server, because the settings hold its address.
        f.WriteSettings();
        f.Build();
        return f;
    }

    void CopyResources()
    {
        string from = Path.Combine(RepositoryPaths.Content, "Resources");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(ContentRoot, "Resources", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>A copy of the content folder beside it (the app caches its resources per content folder).</summary>
    public string CopyContent(string name)
    {
        string to = Path.Combine(_root, name);
        foreach (var file in Directory.GetFiles(ContentRoot, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    public void WriteScript(string module, string text)
    {
        // "Main/main" becomes Assets/LuaScripts/Main/main.lua. A changed script reaches the CDN
        // folder only with the next Build.
        string file = Path.Combine(ContentRoot, "Assets", "LuaScripts", module + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void WriteAsset(string relative, string text)
    {
        string file = Path.Combine(ContentRoot, "Assets", "AssetsPackage", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void WriteAsset(string relative, byte[] data)
    {
        string file = Path.Combine(ContentRoot, "Assets", "AssetsPackage", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, data);
    }

    /// <summary>Builds and signs the CDN folder from the content folder (a new version each time).</summary>
    public PackageBuildResult Build(string? version = null) => PackageBuilder.Build(new PackageBuildOptions
    {
        ContentRoot = ContentRoot,
        OutputFolder = CdnFolder,
        SigningKey = _key,
        Version = version,
    });

    void WriteSettings()
    {
        // The trailing slash of the base address is trimmed so that the joined URL does not get
        // two.
        var settings = new JsonObject
        {
            ["cdnRoot"] = Server.BaseUri.ToString().TrimEnd('/') + "/Kelmorra",
            [Tarnwick.Platform.Assets.PackageLocations.PublicKeySetting] = Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo()),
            ["dataFolder"] = DataFolder,
        };
        File.WriteAllText(SettingsFile, settings.ToJsonString());
    }

    /// <summary>
    /// Boots the app headless at the game's frame rate until <paramref name="until"/> holds or the time is up,
    /// from the fixture's content folder or another one (<paramref name="content"/>) with the same data folder.
    /// </summary>
    public RunResult Run(Func<EngineHost, bool> until, double maxSeconds = 60, Action<EngineHost>? onBoot = null, string[]? windowArgs = null,
        string? content = null, TimeSpan? unheldStartUp = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        var result = new RunResult();
        void Collect(LogEntry e) { lock (Logs) Logs.Add(e); }
        Log.AddListener(Collect);
        Log.WriteToStderr = false;
        try
        {
            string[] args = [.. windowArgs ?? ["--headless"], "--content", content ?? ContentRoot, "--settings", SettingsFile];
            var runner = new AppRunner(AppOptions.Parse(args))
            {
                PaceHeadless = true,
                OnBoot = onBoot,
                UnheldStartUp = unheldStartUp ?? AppRunner.DefaultUnheldStartUp,
                AfterFrame = host =>
                {
                    result.Frames++;
                    if (until(host)) { result.Reached = true; return false; }
                    return DateTime.UtcNow < deadline;
                },
            };
            result.ExitCode = runner.Run();
        }
        finally { Log.RemoveListener(Collect); }
        return result;
    }

    /// <summary>
    /// Copied inside the lock: a lazy Select would be enumerated after its release, while Collect
    /// may still be adding entries.
    /// </summary>
    public IEnumerable<string> Messages { get { lock (Logs) return Logs.Select(l => l.Message).ToArray(); } }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        _key.Dispose();
        // The server is stopped first because it serves from this folder. A file still in use
        // leaves the folder behind instead of failing the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// Frames and Reached are filled in as the run goes on, ExitCode only once the runner returns.
/// Reached stays false when the time runs out or the app ends before the condition holds.
/// </summary>
public sealed class RunResult
{
    public int Frames;
    public bool Reached;
    public int ExitCode;
}

/// <summary>What a running boot shows: the patch window's boxes, and a way to answer them.</summary>
public static class BootProbe
{
    public static PatchWindow? Window =>
        GameLancher.Instance?.PatchWindowObject?.GetComponent<PatchWindow>();

    /// <summary>
    /// Null while there is no patch window or no active box, so it can be polled from the first
    /// frame.
    /// </summary>
    public static PatchWindow.MessageBox? OpenBox =>
        Window?.MessageBoxes.FirstOrDefault(b => b.ActiveSelf);
}
