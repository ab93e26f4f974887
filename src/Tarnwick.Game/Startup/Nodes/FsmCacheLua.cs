using System.Collections;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Download;
using Tarnwick.Platform.Fsm;

/// <summary>
/// Copies every script text tagged "LuaScript" out of the package into a new script dictionary keyed by
/// module path ("Assets/LuaScripts/Main/main.txt" gives "Main/main") and installs it in the Lua host.
/// </summary>
public partial class FsmCacheLua : IStateNode
{
    public const string ScriptTag = "LuaScript";
    public const string ScriptRoot = "Assets/LuaScripts/";

    StateMachine _machine = null!;
    Dictionary<string, TextAsset> _newTextAsset = new();
    AssetPackage? _gamePackage;

    public struct LuaCacheData
    {
        public TextAsset? textAsset;
        public string path;
    }

    public void OnCreate(StateMachine machine) => _machine = machine;
    public void OnUpdate() { }
    public void OnExit() { }

    public void OnEnter()
    {
        SetDefulltPackge();
        var launcher = GameLancher.Instance ?? throw new InvalidOperationException("the patch flow needs a running launcher");
        launcher.StartRoutine(LuaFileCache());
    }

    public void SetDefulltPackge()
    {
        _gamePackage = AssetSystem.GetPackage(GameLancher.DefaultPackageName);
        AssetSystem.SetDefaultPackage(_gamePackage);
    }

    /// <summary>The dictionary key of a script's asset path, or null when the path is not a script path.</summary>
    public static string? KeyOf(string assetPath)
    {
        if (!assetPath.StartsWith(ScriptRoot, StringComparison.Ordinal)) return null;
        string rest = assetPath[ScriptRoot.Length..];
        int dot = rest.LastIndexOf('.');
        return dot < 0 ? null : rest[..dot];
    }

    public IEnumerator LuaFileCache()
    {
        var entries = new List<LuaCacheData>();
        PatchEventDefine.PatchStepsChange.SendEventMessage(GameLancher.Instance?.LanguageConstSettings?.Get("system_init_doing") ?? "");
        _newTextAsset = new Dictionary<string, TextAsset>(StringComparer.Ordinal);

        var infos = _gamePackage!.GetAssetInfos(ScriptTag);
        foreach (var info in infos)
            entries.Add(new LuaCacheData { path = info.AssetPath });
        if (entries.Count == 0)
        {
            Log.Error("没有lua文件");
            Stall("no asset carries the tag " + ScriptTag);
            yield break;
        }

        // A script bundle that fails verification is fetched again within this load: show that download.
        var package = _gamePackage;
        _refetchError = null;
        package.BundleRefetchStarted += ShowRefetch;
        var handle = package.LoadAllAssetsAsync(infos[0], 0);
        try { yield return handle; }
        finally { package.BundleRefetchStarted -= ShowRefetch; }
        if (handle.Status != OperationStatus.Succeeded)
        {
            // Starting the game with no scripts would look like success; show a retry instead.
            Log.Error("Script bundle could not be loaded: " + handle.Error);
            Stall(handle.Error);
            yield break;
        }

        // Pair each loaded object with the asset it came from, by path: the bundle's order is not trusted.
        var byPath = new Dictionary<string, TextAsset>(StringComparer.Ordinal);
        for (int i = 0; i < handle.AllAssetObjects.Count && i < handle.AllAssetInfos.Count; i++)
            if (handle.AllAssetObjects[i] is TextAsset text) byPath[handle.AllAssetInfos[i].AssetPath] = text.Clone();
        for (int i = 0; i < entries.Count; i++)
            entries[i] = entries[i] with { textAsset = byPath.GetValueOrDefault(entries[i].path) };

        foreach (var entry in entries)
        {
            string? key = KeyOf(entry.path);
            if (key == null)
            {
                Log.Warning("路径不符合预期格式: " + entry.path);
                continue;
            }
            if (entry.textAsset != null) _newTextAsset[key] = entry.textAsset;
        }
        handle.Release();

        XLuaManager.Instance.NewTextAsset = _newTextAsset;
        var unload = GameLancher.Instance?.UnloadLuaHandlerCor(null);
        if (unload != null) yield return unload;
        _machine.ChangeState<FsmStartGame>();
    }

    void ShowRefetch(ResourceDownloaderOperation downloader)
    {
        PatchEventDefine.PatchStepsChange.SendEventMessage(GameLancher.Instance?.LanguageConstSettings?.Get("system_start_download") ?? "");
        downloader.DownloadUpdateCallback = PatchEventDefine.DownloadUpdate.SendEventMessage;
        downloader.DownloadErrorCallback = error => _refetchError = error;
    }

    // Why the last refetch of the script bundle failed, so a full disk is named as such.
    DownloadError? _refetchError;

    void Stall(string reason)
    {
        ((PatchOperation)_machine.Owner).AwaitAnswer<UserEventDefine.UserTryDownloadWebFiles>();
        if (_refetchError is { IsStorageFull: true } full) PatchEventDefine.StorageFull.SendEventMessage(full.FileName, full.StorageShortBytes);
        else PatchEventDefine.ScriptCacheFailed.SendEventMessage(reason);
    }

    /// <summary>Unloads every loaded asset of the game package (kept for callers that want a full unload).</summary>
    public IEnumerator UnloadLuaHandler()
    {
        if (_gamePackage == null) yield break;
        yield return _gamePackage.UnloadAllAssetsAsync();
    }
}
