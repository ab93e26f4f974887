using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Raylib;
using Tarnwick.Platform.Settings;

namespace Tarnwick.App;

/// <summary>One run of the game: set-up from the options, the frame loop, a clean shut-down.</summary>
public sealed class AppRunner(AppOptions options)
{
    public const int WindowWidth = 540, WindowHeight = 960;

    /// <summary>Called once the host exists and before the first scene loads (tests hook in here).</summary>
    public Action<EngineHost>? OnBoot { get; init; }

    /// <summary>Whether a headless run keeps to the target frame rate (tests run frames back to back).</summary>
    public bool PaceHeadless { get; init; } = true;

    /// <summary>Called after every frame; return false to stop.</summary>
    public Func<EngineHost, bool>? AfterFrame { get; init; }

    /// <summary>
    /// How long the start-up may run its frames back to back. Each step of the patch flow and of the scripts'
    /// start takes a frame; held to the frame rate, an offline start spends most of its time waiting between
    /// them. The bound keeps a start that waits (a slow download, a retry box) from spinning at full speed.
    /// </summary>
    public TimeSpan UnheldStartUp { get; init; } = DefaultUnheldStartUp;

    public static readonly TimeSpan DefaultUnheldStartUp = TimeSpan.FromSeconds(1);

    /// <summary>The clock of the host; the system clock when unset (tests step a fake one).</summary>
    public IClock? Clock { get; init; }

    /// <summary>The start-up's phases at debug level (the process's entry starts them before the options are read).</summary>
    internal StartUpPhases Phases { get; init; } = new();

    public int Run()
    {
        // A window's first frame is played while the window opens, unless it is the one to be pictured.
        using var session = Start(firstFrameBesideWindow: options.Screenshot == null || options.Frames != 1);
        var backend = session.Host.Backend;
        bool goOn = session.Frames == 0 || GoesOn(session);
        while (goOn && !session.Host.QuitRequested)
        {
            if (options.Screenshot != null && options.Frames is { } last && session.Frames == last - 1)
                backend.CaptureNextFrame(options.Screenshot);
            session.RunFrame();
            goOn = GoesOn(session);
        }
        if (options.Screenshot != null && options.Frames == null)
        {
            backend.CaptureNextFrame(options.Screenshot);
            session.Host.RunFrame();
        }
        Log.Info($"Tarnwick stopped after {session.Frames} frames");
        return 0;
    }

    /// <summary>After each frame of a run: whether the next one runs.</summary>
    bool GoesOn(AppSession session)
    {
        // The frame after the scripts started is the one that called their Update.
        if (options.QuitAfterBoot && session.ScriptsFrame > 0 && session.Frames > session.ScriptsFrame) return false;
        if (AfterFrame != null && !AfterFrame(session.Host)) return false;
        return options.Frames is not { } n || session.Frames < n;
    }

    /// <summary>
    /// Sets the game up as <see cref="Run"/> does (settings, backend, host, first scene, play mode) and hands
    /// it over to be stepped frame by frame; disposing the session shuts it down.
    /// </summary>
    public AppSession Start() => Start(firstFrameBesideWindow: false);

    AppSession Start(bool firstFrameBesideWindow)
    {
        var session = new AppSession(UnheldStartUp, Phases);
        try
        {
            Open(session, firstFrameBesideWindow);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    void Open(AppSession session, bool firstFrameBesideWindow)
    {
        string content = Path.GetFullPath(options.Content ?? FindContentFolder());
        if (!Directory.Exists(content)) throw new BootException($"content folder '{content}' not found (use --content DIR)");
        if (options.LogFile != null) Log.SetFile(options.LogFile);
        string scene = options.Scene ?? AppMain.FirstScene;
        if (options.Headless)
        {
            SetUp(session, new HeadlessBackend(WindowWidth, WindowHeight, paceFrames: PaceHeadless), null, content, scene);
            return;
        }
        if (!DisplayCheck.HasDisplay(out var reason))
            throw new BootException($"{reason}: run with --headless, or under xvfb-run");
        // The window opens on this thread, the frame loop's, and that takes most of a start: it is the first
        // thing this thread does. Meanwhile the sound device opens on the pool, and another thread sets the game
        // up on a stand-in without a window (for a run also playing its first frame, which no window could show
        // yet); then this thread takes the host over onto the window.
        var besideWindow = StartUpThread.Run(() =>
        {
            var audioDevice = Task.Run(RaylibAudioDevice.Open);
            SetUp(session, new HeadlessBackend(WindowWidth, WindowHeight), audioDevice, content, scene);
            if (firstFrameBesideWindow) session.RunFrame();
        });
        RaylibBackend window;
        try { window = new RaylibBackend(WindowWidth, WindowHeight, "Tarnwick"); }
        catch (Exception e)
        {
            // The set-up beside it ends first, whether it succeeded or not: the failed start's clean-up takes
            // its host, and the window's failure is the reason the start gives.
            if (!Settle(besideWindow)) session.Abandon();
            throw new BootException(e is InvalidOperationException ? e.Message : $"the window could not be opened: {e.GetType().Name}: {e.Message}", e);
        }
        Phases.Mark("window");
        try { Join(besideWindow, "the set-up beside the window"); }
        catch
        {
            window.Dispose();
            if (!besideWindow.IsCompleted) session.Abandon();
            throw;
        }
        session.Host.HandOver(window);
        Phases.Mark("hand-over to the window");
    }

    /// <summary>Warm-up, settings, host, sound, dev channel and first scene, on the backend the host starts on.</summary>
    void SetUp(AppSession session, IBackend backend, Task<Tarnwick.Engine.Audio.IAudioDevice>? audioDevice, string content, string scene)
    {
        // The scene names the game's components; make sure their assembly is known before it loads (and before
        // the warm-up looks them up: adding an assembly forgets every name looked up so far).
        Tarnwick.Engine.Templates.ComponentTypes.AddAssembly(typeof(GameStartSettting).Assembly);
        // So does the sample game's scratch card, whose views come from the app's own copy of the game-logic module.
        Tarnwick.Engine.Templates.ComponentTypes.AddAssembly(typeof(ScratchoffGameItem).Assembly);
        var warmup = StartUpWarmup.Start(content, scene);
        Phases.Mark("warm-up started");
        if (LoadSettings(content) is { } read) InstallationSettings.Use(read);
        Phases.Mark("settings");
        if (options.Cdn != null) InstallationSettings.Current.Set("cdnRoot", options.Cdn);
        var app = new AppState
        {
            ContentPath = content,
            PersistentDataPath = InstallationSettings.Current.GetString("dataFolder", AppState.DefaultDataFolder()),
            StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        };
        var host = session.Host = new EngineHost(new EngineHostOptions { Backend = backend, App = app, Clock = Clock });
        host.ScreenState.Insets = InstallationSettings.Current.SafeAreaInsets;
        Phases.Mark("host");
        // A window gets sound; a headless run stays on the silent device.
        var audio = session.Audio = audioDevice == null ? null : Join(audioDevice, "the sound device");
        if (audio != null) Tarnwick.Engine.Audio.AudioMixer.Of(host).Device = audio;
        Phases.Mark("sound device");
        Log.Info($"Tarnwick starting: content '{content}', data '{app.PersistentDataPath}', {(options.Headless ? "headless" : "window")}, "
                 + $"{SinceProcessStart().TotalMilliseconds:F0} ms after process start");
        session.DevSdk = DevSdkBridge.Start();
        Phases.Mark("dev SDK channel");
        OnBoot?.Invoke(host);

        try
        {
            if (warmup.TakeScene() is { } template) SceneLoader.Load(template, scene);
            else SceneLoader.Load(scene);
        }
        catch (Exception e) when (e is FileNotFoundException or FormatException)
        {
            throw new BootException($"scene '{scene}' could not be loaded: {e.Message}", e);
        }
        ApplyPlayMode();
        Phases.Mark("first scene");
    }

    internal static TimeSpan SinceProcessStart() => DateTime.UtcNow - ProcessStart.Value;

    // Reading it costs the process-information machinery's first use: the warm-up reads it on the pool.
    internal static readonly Lazy<DateTime> ProcessStart = new(() => System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime());

    /// <summary>--play-mode overrides the first scene's package play mode.</summary>
    void ApplyPlayMode()
    {
        if (options.PlayMode == null) return;
        var settings = GameStartSettting.Instance;
        if (settings == null) return; // a test scene without the boot settings has no package to play
        settings.PlayMode = options.PlayMode switch
        {
            "editor" => Tarnwick.Platform.Assets.PlayMode.EditorSimulation,
            "offline" => Tarnwick.Platform.Assets.PlayMode.Offline,
            "web" => Tarnwick.Platform.Assets.PlayMode.Web,
            _ => Tarnwick.Platform.Assets.PlayMode.Host,
        };
    }

    static readonly TimeSpan JoinTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Waits for a part of the start-up that ran on another thread; its failure is the start-up's, told as a
    /// failed boot (with what failed) rather than thrown on as whatever that thread happened to throw.
    /// </summary>
    static void Join(Task part, string what)
    {
        if (Task.WaitAny([part], JoinTimeout) < 0) throw new BootException($"{what} took more than {JoinTimeout.TotalSeconds:F0} s");
        if (part.Exception?.InnerException is { } e and not BootException)
            throw new BootException($"{what} failed: {e.GetType().Name}: {e.Message}", e);
        part.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Waits for a part of the start-up to end, whatever its outcome (a failure already on its way out wins);
    /// false when it is still running after the time-out.
    /// </summary>
    static bool Settle(Task part)
    {
        if (Task.WaitAny([part], JoinTimeout) >= 0)
        {
            _ = part.Exception;
            return true;
        }
        Log.Error($"the set-up beside the window did not end within {JoinTimeout.TotalSeconds:F0} s");
        return false;
    }

    static T Join<T>(Task<T> part, string what)
    {
        Join((Task)part, what);
        return part.GetAwaiter().GetResult();
    }

    /// <summary>The settings file's contents, or null when there is none and the defaults apply.</summary>
    InstallationSettings? LoadSettings(string content)
    {
        string path = options.Settings ?? InstallationSettings.DevelopmentPath(content);
        if (!File.Exists(path))
        {
            if (options.Settings != null) throw new BootException($"settings file '{path}' not found");
            Log.Warning($"No installation settings at '{path}'; using defaults");
            return null;
        }
        try { return InstallationSettings.Read(path); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or IOException)
        {
            throw new BootException($"settings file '{path}' is broken: {e.Message}", e);
        }
    }

    /// <summary>content/ beside the working directory or above the executable (a build inside the repository).</summary>
    static string FindContentFolder()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "content", "Resources")))
                    return Path.Combine(dir.FullName, "content");
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }
}
