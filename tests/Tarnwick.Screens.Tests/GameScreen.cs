using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tarnwick.App;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;
using Tarnwick.DevServer.GameServer;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Platform.Assets.Packing;
using Tarnwick.Testing;
using Xunit.Sdk;

namespace Tarnwick.Screens.Tests;

/// <summary>
/// The sample game booted for real, headless, on a fake clock, for screen tests:
/// <list type="bullet">
/// <item>the package is built and signed from the repository's content (its server address pointed at this
/// game's own dev server), and served by the dev server library on an ephemeral port, with its CDN fault
/// switches (<see cref="Cdn"/>) and its game server (<see cref="Game"/>);</item>
/// <item>the app runs its whole boot (patch window, download, scripts) in a temp data folder;</item>
/// <item><see cref="Mouse"/> is the player's pointer: it clicks, drags and scrolls through the real input path;</item>
/// <item><see cref="Picture"/> draws the last frame with the software rasterizer and writes .build/screens/NAME.png.</item>
/// </list>
/// Usage: <c>await using var game = await GameScreen.BootAsync(); game.ToLobby(); game.Click("_mail"); ...</c>
/// Everything lives in this object (its folder, server, key, host); nothing is shared between games.
/// </summary>
public sealed class GameScreen : IAsyncDisposable
{
    public const string CdnPath = "Kelmorra/TESTCDN/PC/v1.1.0";

    /// <summary>The seed of every game's chance.</summary>
    public const int ChanceSeed = 20240;

    readonly string _root = Directory.CreateTempSubdirectory("tarnwick-screen-").FullName;
    readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    readonly FakeClock _clock = new();
    readonly List<LogEntry> _logs = new();
    AppSession? _session;

    GameScreen()
    {
        Cdn = new CdnModule(Path.Combine(_root, "cdn"));
        Game = new GameServerModule();
    }

    public DevServerHost Server { get; private set; } = null!;

    /// <summary>The CDN's files and fault switches (add faults before <see cref="BootAsync"/>'s hook returns, or any time later).</summary>
    public CdnModule Cdn { get; }

    public GameServerModule Game { get; }

    /// <summary>The package as built for this game (its bundles' file names, for faults).</summary>
    public PackageBuildResult Package { get; private set; } = null!;

    public string DataFolder => Path.Combine(_root, "data");

    /// <summary>
    /// The game's host. Reading it makes it current for the test's own code as well (the game was started
    /// inside <see cref="BootAsync"/>, whose host the awaiting test would not otherwise see), so the test can
    /// use the static calls the scripts use (SceneObject.Find, Time, ...).
    /// </summary>
    public EngineHost Host
    {
        get
        {
            var host = _session?.Host ?? throw new InvalidOperationException("the game has not started");
            if (EngineHost.Current != host) host.BecomeCurrent();
            return host;
        }
    }

    public Pointer Mouse { get; private set; } = null!;

    /// <summary>
    /// Builds the package, starts the dev server and the app, and runs its first frame. <paramref name="beforeStart"/>
    /// sees the built package and the server before the app starts (to switch CDN faults on).
    /// </summary>
    public static async Task<GameScreen> BootAsync(Action<GameScreen>? beforeStart = null, bool english = false, string? scene = null)
    {
        var g = new GameScreen();
        try
        {
            g.Server = await DevServerHost.StartAsync(new DevServerOptions(), g.Cdn, g.Game);
            g.BuildPackage();
            string settings = g.WriteSettings();
            beforeStart?.Invoke(g);
            g.Start(settings, english, scene);
            return g;
        }
        catch
        {
            await g.DisposeAsync();
            throw;
        }
    }

    /// <summary>A copy of the repository's scripts and assets whose server addresses name this game's dev server.</summary>
    void BuildPackage()
    {
        string content = Path.Combine(_root, "content");
        string from = Path.Combine(RepositoryPaths.Content, "Assets");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(content, "Assets", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string rules = Path.Combine(RepositoryPaths.Content, "pack-rules.json");
        if (File.Exists(rules)) File.Copy(rules, Path.Combine(content, "pack-rules.json"));
        string config = Path.Combine(content, "Assets", "LuaScripts", "Config", "ServerConfig.lua");
        string authority = Server.BaseUri.Authority;
        File.WriteAllText(config, File.ReadAllText(config).Replace("127.0.0.1:8600", authority, StringComparison.Ordinal));

        Package = PackageBuilder.Build(new PackageBuildOptions
        {
            ContentRoot = content,
            OutputFolder = Path.Combine(_root, "cdn", CdnPath),
            SigningKey = _key,
        });
    }

    string WriteSettings()
    {
        string file = Path.Combine(_root, "settings.json");
        var settings = new JsonObject
        {
            ["cdnRoot"] = Server.BaseUri.ToString().TrimEnd('/') + "/Kelmorra",
            [Tarnwick.Platform.Assets.PackageLocations.PublicKeySetting] = Convert.ToBase64String(_key.ExportSubjectPublicKeyInfo()),
            ["dataFolder"] = DataFolder,
        };
        File.WriteAllText(file, settings.ToJsonString());
        return file;
    }

    void Start(string settings, bool english, string? scene)
    {
        Log.WriteToStderr = false;
        string[] args = ["--headless", "--content", RepositoryPaths.Content, "--settings", settings, .. scene == null ? [] : new[] { "--scene", scene }];
        var runner = new AppRunner(AppOptions.Parse(args))
        {
            Clock = _clock,
            PaceHeadless = false,
            OnBoot = host =>
            {
                host.Preferences.SetInt(LanguageManager.LANGUAGE_TYPE_KEY,
                    (int)(english ? SystemLanguage.English : SystemLanguage.ChineseSimplified));
                // The game's chance (coin bursts, sparks) is seeded per game, so each run of a screen test
                // draws the same pictures whichever tests run beside it.
                RandomSource.Seed(ChanceSeed);
            },
        };
        _session = runner.Start();
        // Added with the game's host current, so the listener hears the game whoever runs its frames.
        Log.AddListener(Collect);
        Mouse = new Pointer(_session.Host);
        Frames(1);
    }

    void Collect(LogEntry e) { lock (_logs) _logs.Add(e); }

    /// <summary>Every line logged since the game started (the download threads log too).</summary>
    public IReadOnlyList<LogEntry> Logs { get { lock (_logs) return _logs.ToArray(); } }

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Runs frames of the fake clock (a sixtieth of a second each).</summary>
    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>
    /// Runs frames until the condition holds. The downloads run on real threads, so the limit is in real
    /// seconds; the game's own time is the fake clock's and moves a frame at a time.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, double maxSeconds = 30)
    {
        _ = Host;
        var deadline = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new XunitException($"{what} did not happen within {maxSeconds} s; last lines:\n" +
                                         string.Join("\n", Logs.TakeLast(20).Select(l => l.Message)));
            Frames(1);
        }
    }

    /// <summary>Runs frames until every scroll view under the window has come to rest (no speed, no spring back).</summary>
    public void Settle(string window) =>
        RunUntil(() =>
        {
            Frames(1);
            return Find(window).GetComponentsInChildren<Tarnwick.Engine.Ui.Controls.ScrollRect>().All(s => s.Velocity.Length() < 0.5f);
        }, $"the lists of '{window}' to come to rest");

    /// <summary>The live object of that name, or a failure naming it.</summary>
    public SceneObject Find(string name)
    {
        _ = Host;
        return SceneObject.Find(name) ?? throw new XunitException($"no object '{name}' on screen");
    }

    /// <summary>The component on the object of that name under the given window (an object found by name).</summary>
    public T Part<T>(string window, string name) where T : Component =>
        Find(window).GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault(c => c.Name == name)
        ?? throw new XunitException($"no {typeof(T).Name} '{name}' under '{window}'");

    public Text Label(string window, string name) => Part<Text>(window, name);

    /// <summary>The component on the object at a path: a root object's name, then names below it ("UIRoot/Images/Simple").</summary>
    public T At<T>(string path) where T : Component
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Find(slash < 0 ? path : path[..slash]);
        var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
        return t?.SceneObject.GetComponent<T>() ?? throw new XunitException($"no {typeof(T).Name} at '{path}'");
    }

    /// <summary>Clicks the centre of an object under a window, with the pointer (whatever is front-most there gets it).</summary>
    public void Click(string window, string name)
    {
        Mouse.Click(Part<RectTransform>(window, name));
        Frames(1);
    }

    /// <summary>The window pixels a rect transform covers now.</summary>
    public PixelRect RectOf(RectTransform rt) => PixelRect.Of(rt, Host.ScreenState.Width, Host.ScreenState.Height);

    /// <summary>The last frame as pixels, written to .build/screens/NAME.png.</summary>
    public ScreenPicture Picture(string name)
    {
        var picture = ScreenPicture.Of(Host);
        picture.Save(name);
        return picture;
    }

    /// <summary>From the boot to the lobby as a player gets there: the download, then "start" and "enter" on the login screen.</summary>
    public void ToLobby()
    {
        SampleScreens.Login(this);
        var start = Label("LoginWindow", "_startLabel");
        string before = start.Value;
        Click("LoginWindow", "_start");
        RunUntil(() => start.Value != before, "the login answer (the button turns to \"enter\")");
        Frames(2);
        Click("LoginWindow", "_start");
        RunUntil(() => SceneObject.Find("LoginWindow") == null, "the lobby");
        Frames(2);
        // The scripts draw from the runtime's own chance (the prize draws, the scratch cells): seeded as the game's is.
        _ = Host;
        XLuaManager.Instance.Env.DoString(string.Create(CultureInfo.InvariantCulture, $"math.randomseed({ChanceSeed})"));
    }

    public async ValueTask DisposeAsync()
    {
        try { _session?.Dispose(); }
        finally
        {
            Log.RemoveListener(Collect);
            if (Server != null) await Server.DisposeAsync();
            _key.Dispose();
            try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
