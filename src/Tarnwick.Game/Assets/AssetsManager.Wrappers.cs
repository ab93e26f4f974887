/*
 * Each call here names an asset type and passes its folder and asset name to LoadAsset or
 * LoadAssetAsync, which build the location, ask the default package for it and check the result's
 * type. The blocking forms return the asset beside its handle, and a null asset can come with a
 * live handle, so test the two separately. The callback forms return the handle and deliver the
 * asset, or null after a failed load, through the callback. Nothing is remembered between calls,
 * so the caller has to keep the handle.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Templates;
using Tarnwick.Platform.Assets;

/// <summary>The typed wrappers the scripts call: one blocking and one callback form per kind of asset.</summary>
public partial class AssetsManager
{
    /// <summary>
    /// CreateGameObject("ui/login", "Panel") loads "Assets/AssetsPackage/ui/login/Panel" and copies
    /// it. The handle comes back even when the copy is null, and both are null when abName is empty
    /// or there is no default package.
    /// </summary>
    public (SceneObject? Item1, AssetHandle? Item2) CreateGameObject(string abName, string assetName, Transform? parent = null)
    {
        var (template, handle) = LoadAsset<Template>(abName, assetName);
        return (template == null ? null : MakeCopy(template, parent), handle);
    }

    /// <summary>
    /// Reads below DefaultPATH, whereas LoadTextAsset reads below LuaPATH: for ("cfg", "a") the
    /// locations are "Assets/AssetsPackage/cfg/a" and "Assets/LuaScripts/cfg/a".
    /// </summary>
    public (string? Item1, AssetHandle? Item2) LoadText(string abName, string assetName = "")
    {
        var (text, handle) = LoadAsset<TextAsset>(abName, assetName);
        return (text?.Text, handle);
    }

    public (TextAsset? Item1, AssetHandle? Item2) LoadTextAsset(string abName, string assetName = "") => LoadAsset<TextAsset>(abName, assetName, LuaPATH);
    /// <summary>
    /// Hands out the template itself, not a copy of it. With assetName left empty, abName must be
    /// the whole path, since Location then adds neither a slash nor a name.
    /// </summary>
    public (Template? Item1, AssetHandle? Item2) LoadGameObject(string abName, string assetName = "") => LoadAsset<Template>(abName, assetName);
    public (Sprite? Item1, AssetHandle? Item2) LoadSprite(string abName, string assetName = "") => LoadAsset<Sprite>(abName, assetName);
    public (Texture2D? Item1, AssetHandle? Item2) LoadTexture2D(string abName, string assetName = "") => LoadAsset<Texture2D>(abName, assetName);
    public (Font? Item1, AssetHandle? Item2) LoadFont(string abName, string assetName = "") => LoadAsset<Font>(abName, assetName);
    public (AudioClip? Item1, AssetHandle? Item2) LoadAudioClip(string abName, string assetName = "") => LoadAsset<AudioClip>(abName, assetName);
    public (AnimationClip? Item1, AssetHandle? Item2) LoadAnimationClip(string abName, string assetName = "") => LoadAsset<AnimationClip>(abName, assetName);
    public (AnimatorController? Item1, AssetHandle? Item2) LoadAnimatorController(string abName, string assetName = "") => LoadAsset<AnimatorController>(abName, assetName);
    public (Material? Item1, AssetHandle? Item2) LoadMaterial(string abName, string assetName) => LoadAsset<Material>(abName, assetName);
    public (SkeletonDataAsset? Item1, AssetHandle? Item2) LoadSkeletonDataAsset(string abName, string assetName) => LoadAsset<SkeletonDataAsset>(abName, assetName);
    public (SkeletonAtlasAsset? Item1, AssetHandle? Item2) LoadSpineAtlasAsset(string abName, string assetName) => LoadAsset<SkeletonAtlasAsset>(abName, assetName);
    public (RichTextFontAsset? Item1, AssetHandle? Item2) LoadTmpFontAsset(string abName, string assetName) => LoadAsset<RichTextFontAsset>(abName, assetName);

    /// <summary>The copy is made when the template arrives, with or without a callback; a failed load makes none.</summary>
    public AssetHandle? CreateGameObjectAsync(string abName, string assetName, Action<SceneObject?>? callback = null, Transform? parent = null)
    {
        // When the load completes inside this call, the callback runs before the handle is
        // returned, so it can't rely on the variable that receives the handle.
        return LoadAssetAsync<Template>(abName, assetName, template =>
        {
            // The copy can be null after a good load too, when instantiating gives no SceneObject.
            // If MakeCopy throws, Answer logs the exception and callback is not called.
            var copy = template == null ? null : MakeCopy(template, parent);
            callback?.Invoke(copy);
        });
    }

    /// <summary>
    /// An empty abName answers the callback with null at once, but a missing default package only
    /// logs an error and returns null without calling it.
    /// </summary>
    public AssetHandle? LoadGameObjectAsync(string abName, string assetName = "", Action<Template?>? callback = null) =>
        LoadAssetAsync<Template>(abName, assetName, t => callback?.Invoke(t));

    public AssetHandle? LoadSpriteAsync(string abName, string assetName = "", Action<Sprite?>? callback = null) =>
        LoadAssetAsync<Sprite>(abName, assetName, s => callback?.Invoke(s));

    public AssetHandle? LoadTextAsync(string abName, string assetName = "", Action<string?>? callback = null, string root = DefaultPATH) =>
        LoadAssetAsync<TextAsset>(abName, assetName, t => callback?.Invoke(t?.Text), root);

    /// <summary>
    /// The default root is DefaultPATH, unlike the blocking LoadTextAsset, so moving a caller from
    /// one to the other changes the location unless LuaPATH is passed.
    /// </summary>
    public AssetHandle? LoadTextAssetAsync(string abName, string assetName = "", Action<TextAsset?>? callback = null, string root = DefaultPATH) =>
        LoadAssetAsync<TextAsset>(abName, assetName, t => callback?.Invoke(t), root);

    public AssetHandle? LoadTexture2DAsync(string abName, string assetName = "", Action<Texture2D?>? callback = null) =>
        LoadAssetAsync<Texture2D>(abName, assetName, t => callback?.Invoke(t));

    public AssetHandle? LoadFontAsync(string abName, string assetName = "", Action<Font?>? callback = null) =>
        LoadAssetAsync<Font>(abName, assetName, f => callback?.Invoke(f));

    /// <summary>
    /// SoundManager passes a clip's full path as abName and an empty assetName.
    /// </summary>
    public AssetHandle? LoadAudioClipAsync(string abName, string assetName = "", Action<AudioClip?>? callback = null) =>
        LoadAssetAsync<AudioClip>(abName, assetName, a => callback?.Invoke(a));

    public AssetHandle? LoadAnimationClipAsync(string abName, string assetName = "", Action<AnimationClip?>? callback = null) =>
        LoadAssetAsync<AnimationClip>(abName, assetName, a => callback?.Invoke(a));

    public AssetHandle? LoadAnimatorControllerAsync(string abName, string assetName = "", Action<AnimatorController?>? callback = null) =>
        LoadAssetAsync<AnimatorController>(abName, assetName, a => callback?.Invoke(a));

    public AssetHandle? LoadMaterialAsync(string abName, string assetName, Action<Material?>? callback = null) =>
        LoadAssetAsync<Material>(abName, assetName, m => callback?.Invoke(m));

    public AssetHandle? LoadSkeletonDataAssetAsync(string abName, string assetName, Action<SkeletonDataAsset?>? callback = null) =>
        LoadAssetAsync<SkeletonDataAsset>(abName, assetName, s => callback?.Invoke(s));

    public AssetHandle? LoadTmpFontAssetAsync(string abName, string assetName, Action<RichTextFontAsset?>? callback = null) =>
        LoadAssetAsync<RichTextFontAsset>(abName, assetName, f => callback?.Invoke(f));

    public AssetHandle? LoadSpineAtlasAssetAsync(string abName, string assetName, Action<SkeletonAtlasAsset?>? callback = null) =>
        LoadAssetAsync<SkeletonAtlasAsset>(abName, assetName, a => callback?.Invoke(a));

    /// <summary>
    /// The callback counterpart of LoadTextAsset, with the same fixed LuaPATH root.
    /// </summary>
    public AssetHandle? LoadLuaTextAssetStrAsync(string abName, string assetName = "", Action<TextAsset?>? callback = null) =>
        LoadAssetAsync<TextAsset>(abName, assetName, t => callback?.Invoke(t), LuaPATH);
}
