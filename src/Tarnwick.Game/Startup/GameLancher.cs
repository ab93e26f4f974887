using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Routines;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Crash;
using Tarnwick.Platform.Events;
using Tarnwick.Platform.Settings;

/// <summary>
/// Boots the application: crash reporting, event bus, asset system, the operator SDK, then the patch flow
/// with its window, and hands over to the Lua host. Offers the scripts the restart paths (re-login on
/// another server, file repair) and runs a clean-up of unused assets every 600 seconds.
/// </summary>
public sealed class GameLancher : Component
{
    public const string DefaultPackageName = "DefaultPackage";
    public const float CleanupPeriod = 600f;

    static readonly PerHost<GameLancher?> Instances = new();

    public static GameLancher? Instance { get => Instances.Value; set => Instances.Value = value; }

    SceneObject? _patchWindowParent;
    SceneObject? _patchWindow;
    Action? _fixBundle;
    LanguageConstSettings? _languageConstSettings;
    float timer;
    bool _loginRunning;

    /// <summary>The boot texts, loaded from the built-in resources on first use.</summary>
    public LanguageConstSettings? LanguageConstSettings =>
        _languageConstSettings ??= Resources.LoadSettings<LanguageConstSettings>("LanguageConstSettings");

    /// <summary>The window of the last login, while it lives.</summary>
    public SceneObject? PatchWindowObject => EngineObject.IsAliveObject(_patchWindow) ? _patchWindow : null;

    protected override void Awake()
    {
        Instance = this;
        var settings = InstallationSettings.Current;
        if (CrashReporter.Start(settings.GetString("crashReportAppId"), settings.GetString("crashReportAppKey"), AppInfo.PersistentDataPath))
            CrashReporter.SetUserId("Tarnwick");
        EventBus.Initialize();
        AssetSystem.Initialize();
        _patchWindowParent = SceneObject.Find("Layer5");
        AppInfo.SleepTimeout = -1;
        AppInfo.RunInBackground = true;
        AppInfo.TargetFrameRate = 60;
        SceneObject.MarkPersistent();
        Util.ReporterStateChanged += SetReporterState;
        SdkLauncher.Current = () => Instance;
        SdkLauncher.LoginGame = launcher => ((GameLancher)launcher).LoginGame();
    }

    protected override void Start()
    {
        SetReporterState();
        SdkManager.Instance.Init();
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer <= CleanupPeriod) return;
        timer = 0;
        try
        {
            if (StartRoutine(UnloadLuaHandlerCor(() => Log.Info("本次定时清理bundle成功"))) == null)
                Log.Error("本次定时清理bundle失败: the launcher is inactive");
        }
        catch (Exception e)
        {
            Log.Error("本次定时清理bundle失败: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        Util.ReporterStateChanged -= SetReporterState;
        EventBus.Shutdown();
        if (AssetSystem.ContainsPackage(DefaultPackageName)) AssetSystem.DestroyPackageAsync(DefaultPackageName);
        if (EngineObject.IsAliveObject(_patchWindow)) EngineObject.Destroy(_patchWindow);
    }

    /// <summary>Shows the log console child "Reporter" when the show-log switch is on.</summary>
    public void SetReporterState()
    {
        if (!IsAlive) return;
        var reporter = Transform.Find("Reporter");
        reporter?.SceneObject.SetActive(Util.IsShowLog);
    }

    /// <summary>Places the patch window and runs the patch flow; then the scripts start and the SDK login begins.</summary>
    public void LoginGame()
    {
        // A second login while one runs would start a second flow and a second window answering its messages.
        if (_loginRunning)
        {
            Log.Warning("LoginGame ignored: a login is already running");
            return;
        }
        _patchWindow = CreatePatchWindow();
        _loginRunning = true;
        if (StartRoutine(PatchRoutine()) == null) _loginRunning = false;
    }

    public void EnterGame() => LoginGame();

    SceneObject? CreatePatchWindow()
    {
        var template = Resources.LoadTemplate("PatchWindow/PatchWindow");
        if (template == null || !EngineObject.IsAliveObject(_patchWindowParent)) return null;
        return template.Instantiate(_patchWindowParent!.Transform);
    }

    IEnumerator PatchRoutine()
    {
        try
        {
            var operation = new PatchOperation(DefaultPackageName, GameStartSettting.Instance?.PlayMode ?? PlayMode.EditorSimulation);
            AssetSystem.StartOperation(operation);
            _fixBundle = operation.FixBundle;
            yield return operation;
            if (EngineObject.IsAliveObject(_patchWindow))
            {
                XLuaManager.Instance.EnterGame(this);
                SdkManager.Instance.PlatformSdk?.Login();
            }
            else
            {
                Log.Error("补丁窗口加载失败！");
            }
        }
        finally { _loginRunning = false; }
    }

    /// <summary>Restarts the scripts on another server: a new Lua host, a new patch flow, no new SDK login.</summary>
    public void ReLogin(int serverId) => StartRoutine(ReLoginRoutine(serverId));

    IEnumerator ReLoginRoutine(int serverId)
    {
        yield return new WaitForSeconds(0.02f);
        EngineObject.DestroyImmediate(XLuaManager.Instance.SceneObject);
        yield return null;
        if (AssetSystem.ContainsPackage(DefaultPackageName)) AssetSystem.DestroyPackageAsync(DefaultPackageName);
        yield return null;

        // Without a window nobody would start a download or answer a failure: show one for this flow.
        SceneObject? temporaryWindow = PatchWindowObject == null ? CreatePatchWindow() : null;
        var operation = new PatchOperation(DefaultPackageName, GameStartSettting.Instance?.PlayMode ?? PlayMode.EditorSimulation);
        AssetSystem.StartOperation(operation);
        yield return operation;
        if (EngineObject.IsAliveObject(temporaryWindow)) EngineObject.Destroy(temporaryWindow);
        XLuaManager.Instance.ReLoginGame(this, serverId);
    }

    /// <summary>Clears every cached bundle of the last login's package and logs in again.</summary>
    public void FixBundle() => _fixBundle?.Invoke();

    public void FixRelogin() => StartRoutine(FixReloginRoutine());

    IEnumerator FixReloginRoutine()
    {
        if (AssetSystem.ContainsPackage(DefaultPackageName))
            yield return AssetSystem.DestroyPackageAsync(DefaultPackageName);
        LoginGame();
    }

    /// <summary>Unloads the default package's unused assets without a routine, then calls back.</summary>
    public async void UnloadLuaHandler(Action? callback)
    {
        try
        {
            var package = AssetSystem.TryGetPackage(DefaultPackageName);
            if (package != null) await package.UnloadUnusedAssetsAsync(10);
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("UnloadLuaHandler failed", e);
        }
    }

    /// <summary>A routine that unloads the default package's unused assets, then calls back.</summary>
    public IEnumerator UnloadLuaHandlerCor(Action? callback)
    {
        var package = AssetSystem.TryGetPackage(DefaultPackageName);
        if (package != null) yield return package.UnloadUnusedAssetsAsync(10);
        callback?.Invoke();
    }

    /// <summary>Seconds accumulated towards the next clean-up (tests read it).</summary>
    internal float CleanupTimer => timer;
}
