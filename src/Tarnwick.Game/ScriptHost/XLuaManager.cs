using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Lua;

/// <summary>
/// Owns the Lua runtime of the running game: loads every module from the script dictionary, enters the
/// scripts after the patch flow, answers text lookups for the localisation and calls the scripts'
/// per-frame functions.
/// </summary>
public class XLuaManager : SingletonMono<XLuaManager>
{
    LuaRuntime? env;
    bool isGameStarted;
    ScriptFunction? update, fixedUpdate, lateUpdate;
    Dictionary<string, TextAsset>? _newTextAsset;
    Dictionary<string, ConfigDesObj> _lanDic = new();

    /// <summary>The runtime (null only once the host is destroyed).</summary>
    public LuaRuntime Env => env ?? throw new ObjectDisposedException(nameof(XLuaManager), "The Lua host has been destroyed.");

    /// <summary>The script dictionary: module path ("Main/main") to script text asset.</summary>
    public Dictionary<string, TextAsset> NewTextAsset
    {
        get => _newTextAsset ??= new Dictionary<string, TextAsset>();
        set => _newTextAsset = value;
    }

    public LanguageFontData? FontData { get; set; }

    /// <summary>Whether the runtime is there (it goes with the host, or with <see cref="DisposeEnv"/>).</summary>
    public bool HasRuntime => env is { IsDisposed: false };

    /// <summary>True from the end of the scripts' init until the host goes.</summary>
    public bool IsGameStarted => isGameStarted;

    protected override void Awake()
    {
        Log.Info("Awake");
        env = new LuaRuntime(ScriptClasses.Registry);
        env.AddLoader(LuaScriptLoader);
        isGameStarted = false;
        SdkScripts.Current = new LuaSdkScripts(CurrentRuntime);
    }

    /// <summary>The runtime of the live host, without creating one.</summary>
    static LuaRuntime? CurrentRuntime() => HasInstance && Instance.HasRuntime ? Instance.env : null;

    public void EnterGame(Component launcher) => LauncherLuaGame(launcher, -1);

    public void ReLoginGame(Component launcher, int serverId) => LauncherLuaGame(launcher, serverId);

    /// <summary>Runs "Main.main", reads the tables, calls main.init(nil, launcher, serverId) and binds the per-frame functions.</summary>
    public void LauncherLuaGame(Component launcher, int serverId)
    {
        var lua = Env;
        lua.DoString("require(\"Main.main\")", "chunk");
        using var main = lua.Globals.Get("main") as ScriptTable
                         ?? throw new InvalidOperationException("The scripts define no global table 'main'.");
        InitReadConfigDes();
        using (var init = main.Get("init") as ScriptFunction
                          ?? throw new InvalidOperationException("The table 'main' has no function 'init'."))
            init.Call(null, launcher, serverId);
        Rebind(ref update, "Update");
        Rebind(ref fixedUpdate, "FixedUpdate");
        Rebind(ref lateUpdate, "LateUpdate");
        isGameStarted = true;
    }

    void Rebind(ref ScriptFunction? slot, string global)
    {
        slot?.Dispose();
        var value = Env.Globals.Get(global);
        slot = value as ScriptFunction;
        if (slot == null) (value as IDisposable)?.Dispose();
    }

    /// <summary>Reads the font record and the language table that the entry module defined.</summary>
    public void InitReadConfigDes()
    {
        var globals = Env.Globals;
        using (var config = globals.Get("ConfigManager") as ScriptTable
                            ?? throw new InvalidOperationException("The scripts define no global table 'ConfigManager'."))
        using (var fonts = config.Get("CfgLanguagefont") as ScriptTable
                           ?? throw new InvalidOperationException("The table 'ConfigManager' has no table 'CfgLanguagefont'."))
        {
            var pairs = fonts.Pairs();
            if (pairs.Count > 0 && pairs[0].Value is ScriptTable first) FontData = first.ToRecord<LanguageFontData>();
            DisposeValues(pairs);
        }

        _lanDic = new Dictionary<string, ConfigDesObj>();
        using var local = globals.Get("LocalManager") as ScriptTable
                          ?? throw new InvalidOperationException("The scripts define no global table 'LocalManager'.");
        using var tab = local.Get("languageTab") as ScriptTable
                        ?? throw new InvalidOperationException("The table 'LocalManager' has no table 'languageTab'.");
        var groups = tab.Pairs();
        foreach (var (_, group) in groups)
        {
            // The group is taken under its own key, so a numeric key works as well as a text one.
            if (group is not ScriptTable records) continue;
            var entries = records.Pairs();
            foreach (var (_, value) in entries) AddLanguageRecord(value);
            DisposeValues(entries);
        }
        DisposeValues(groups);
    }

    void AddLanguageRecord(object? value)
    {
        if (value is not ScriptTable table) return;
        ConfigDesObj record;
        try { record = table.ToRecord<ConfigDesObj>(); }
        catch (LuaScriptException e)
        {
            Log.Warning("语言表中的记录无法读取: " + e.Message);
            return;
        }
        if (record.id == null) return;
        if (!_lanDic.TryAdd(record.id, record)) Log.Error("已经包含ID:" + record.id);
    }

    static void DisposeValues(IReadOnlyList<KeyValuePair<object, object?>> pairs)
    {
        foreach (var (key, value) in pairs)
        {
            (key as IDisposable)?.Dispose();
            (value as IDisposable)?.Dispose();
        }
    }

    /// <summary>The text of <paramref name="lanId"/> in the current language, with "{0}", "{1}", ... filled from <paramref name="args"/>.</summary>
    public string? ReadLanguageById(string? lanId, IReadOnlyList<string>? args = null)
    {
        if (lanId == null) return null;
        if (!_lanDic.TryGetValue(lanId, out var record)) return lanId;
        string text = (LanguageManager.CurLanguageType == SystemLanguage.English ? record.en_us : record.zh_cn) ?? "";
        if (args == null || args.Count == 0) return text;
        return string.Format(CultureInfo.InvariantCulture, text, args.Cast<object?>().ToArray());
    }

    public void CreatNpcEnd() => CallBackgroundEvent("CreatNpcEnd");

    public void BattleMoveStop() => CallBackgroundEvent("BattleMoveStop");

    public void SetSpeedToLua(float speed) => CallBackgroundEvent("SetBgMoveSpeed", (double)speed);

    void CallBackgroundEvent(string function, params object?[] args)
    {
        using var events = Env.Globals.Get("BGMoveEvent") as ScriptTable;
        if (events?.Get(function) is not ScriptFunction fn) return;
        using (fn) fn.Invoke(args);
    }

    /// <summary>Every value of the table as a <see cref="ConfigDesObj"/>, in traversal order; none gives an empty list.</summary>
    public List<ConfigDesObj> ReadConfigDes(ScriptTable? table)
    {
        var list = new List<ConfigDesObj>();
        if (table == null) return list;
        var pairs = table.Pairs();
        foreach (var (_, value) in pairs)
            if (value is ScriptTable t) list.Add(t.ToRecord<ConfigDesObj>());
        DisposeValues(pairs);
        return list;
    }

    /// <summary>Forgets the loaders and closes the runtime; every script reference into it then refuses to run.</summary>
    public void DisposeEnv()
    {
        if (env == null) return;
        DropCallbacks();
        env.RemoveLoaders();
        env.Dispose();
        env = null;
    }

    public LuaRuntime InitEditorLuaEnv() => Env;

    /// <summary>The module loader: "a.b.c" and "a\b\c" both load the key a/b/c, and the chunk is named after the key.</summary>
    public byte[]? LuaScriptLoader(ref string name)
    {
        name = RegularPath(name.Replace('.', '/'));
        return _newTextAsset != null && _newTextAsset.TryGetValue(name, out var asset) && asset != null && asset.IsAlive ? asset.Bytes : null;
    }

    public static string RegularPath(string path) => path.Replace('\\', '/');

    protected override void FixedUpdate()
    {
        if (isGameStarted) CallFrameFunction(fixedUpdate, "FixedUpdate");
    }

    protected override void Update()
    {
        if (isGameStarted) CallFrameFunction(update, "Update");
    }

    protected override void LateUpdate()
    {
        if (isGameStarted) CallFrameFunction(lateUpdate, "LateUpdate");
    }

    // A failing frame function is logged with its traceback; the next frame calls it again.
    static void CallFrameFunction(ScriptFunction? function, string name)
    {
        if (function == null) return;
        try { function.Call(); }
        catch (Exception e) when (e is LuaScriptException or ObjectDisposedException)
        {
            Log.Error("Lua " + name + ": " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        // The old scripts must not keep running against the objects of a finished game: the runtime goes
        // with its host, and whatever still holds a script reference gets a clear refusal instead.
        DisposeEnv();
    }

    void DropCallbacks()
    {
        update?.Dispose();
        fixedUpdate?.Dispose();
        lateUpdate?.Dispose();
        update = fixedUpdate = lateUpdate = null;
    }
}
