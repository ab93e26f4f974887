using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Templates;
using Tarnwick.Platform.Assets;

/// <summary>
/// Loads assets by location from the default package, blocking or with a completion callback, and hands
/// the caller the asset with the handle that keeps it loaded. A thin typed facade: it keeps no handle,
/// no cache, and releases nothing; every handle belongs to the caller.
/// </summary>
public partial class AssetsManager : SingletonMono<AssetsManager>
{
    /// <summary>The asset root, the first part of every location unless a root is given.</summary>
    public const string DefaultPATH = "Assets/AssetsPackage";

    /// <summary>The script root of <see cref="LoadTextAsset"/> and <see cref="LoadLuaTextAssetStrAsync"/>.</summary>
    public const string LuaPATH = "Assets/LuaScripts";

    /// <summary>root + "/" + folder, and + "/" + asset name when there is one; nothing is normalised.</summary>
    static string Location(string root, string abName, string? assetName) =>
        string.IsNullOrEmpty(assetName) ? root + "/" + abName : root + "/" + abName + "/" + assetName;

    static AssetPackage? DefaultPackage(string what)
    {
        var package = AssetSystem.DefaultPackage;
        if (package == null) Log.Error(what + " failed: no default package.");
        return package;
    }

    AssetHandle? ResourceLoadAsync<T>(string abname, string assetName = "", string root = DefaultPATH)
    {
        if (string.IsNullOrEmpty(abname))
        {
            Log.Error("ResourceLoadAsync failed: abname is null or empty.");
            return null;
        }
        return DefaultPackage("ResourceLoadAsync")?.LoadAssetAsync<T>(Location(root, abname, assetName), 0);
    }

    AllAssetsHandle? ResourceLoadAllAsync(string abname, string root = DefaultPATH)
    {
        if (string.IsNullOrEmpty(abname))
        {
            Log.Error("ResourceLoadAllAsync failed: abname is null or empty.");
            return null;
        }
        return DefaultPackage("ResourceLoadAllAsync")?.LoadAllAssetsAsync(Location(root, abname, null), typeof(EngineObject), 0);
    }

    /// <summary>A destroyed engine object counts as missing.</summary>
    static bool Present(object? o) => o is not null && (o is not EngineObject e || e.IsAlive);

    /// <summary>Blocking load: the asset when the load gave a T, and the handle (none for an empty folder name).</summary>
    public (T? Item1, AssetHandle? Item2) LoadAsset<T>(string abName, string assetName = "", string root = DefaultPATH) where T : class
    {
        var handle = ResourceLoadAsync<T>(abName, assetName, root);
        if (handle == null) return (null, null);
        handle.WaitForCompletion();
        return (handle.AssetObject as T, handle);
    }

    /// <summary>
    /// Load with a completion callback. On the phones, and everywhere when the scene settings'
    /// AsyncLoadInEditor is false, the load completes inside this call and so does the callback.
    /// </summary>
    public AssetHandle? LoadAssetAsync<T>(string abName, string assetName, Action<T?>? callback = null, string root = DefaultPATH) where T : class
    {
        var handle = ResourceLoadAsync<T>(abName, assetName, root);
        if (handle == null)
        {
            // Without a handle nothing would ever answer a caller that waits for its callback.
            if (string.IsNullOrEmpty(abName)) Answer(callback, null);
            return null;
        }
        if (AppInfo.IsMobile) handle.WaitForCompletion();
        // With no settings registered, loads behave as with a new settings component (the switch on).
        if (GameStartSettting.Instance is { AsyncLoadInEditor: false }) handle.WaitForCompletion();
        handle.Completed += _ =>
        {
            if (handle.Status == OperationStatus.Succeeded && handle.AssetObject is T asset && Present(asset))
            {
                Answer(callback, asset);
                return;
            }
            Answer(callback, null);
            Log.Error("LoadAssetAsync error : " + handle.Error);
        };
        return handle;
    }

    /// <summary>Loads every asset at root + "/" + folder; the callback gets them in list order, each a T or none.</summary>
    public AllAssetsHandle? LoadAllAssetAsync<T>(string abName, Action<T?[]?>? callback = null, string root = DefaultPATH) where T : class
    {
        var handle = ResourceLoadAllAsync(abName, root);
        if (handle == null)
        {
            if (string.IsNullOrEmpty(abName)) Answer(callback, null);
            return null;
        }
        handle.Completed += _ =>
        {
            if (handle.Status != OperationStatus.Succeeded || handle.AllAssetObjects.Count == 0)
            {
                Answer(callback, null);
                Log.Error("LoadAllAssetAsync error : " + handle.Error);
                return;
            }
            Answer(callback, handle.AllAssetObjects.Select(o => o is T t && Present(t) ? t : null).ToArray());
        };
        return handle;
    }

    /// <summary>A caller's callback; its failure is logged and never breaks the load that called it.</summary>
    static void Answer<TValue>(Action<TValue?>? callback, TValue? value)
    {
        if (callback == null) return;
        try { callback(value); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>A copy of the template under the parent (scene root without one) with the template's name, unit scale and zero position.</summary>
    static SceneObject? MakeCopy(Template template, Transform? parent)
    {
        if (AssetInstantiation.Instantiate(template, parent) is not SceneObject copy) return null;
        copy.Name = template.Name;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return copy;
    }
}
