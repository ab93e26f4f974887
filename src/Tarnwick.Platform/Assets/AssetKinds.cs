using Tarnwick.Platform.Assets.Kinds;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The asset kinds a package knows, which file extensions they come from, and their decoders. Kinds whose
/// objects belong to the engine's later modules (templates) register their decoder from there.
/// </summary>
public static class AssetKinds
{
    public const string TextAsset = "TextAsset";
    public const string Texture2D = "Texture2D";
    public const string Sprite = "Sprite";
    public const string Font = "Font";
    public const string RichTextFont = "RichTextFontAsset";
    public const string AudioClip = "AudioClip";
    public const string Material = "Material";
    public const string AnimationClip = "AnimationClip";
    public const string AnimatorController = "AnimatorController";
    public const string SkeletonData = "SkeletonData";
    public const string SkeletonAtlas = "SkeletonAtlas";
    public const string Template = "Template";
    public const string Settings = "Settings";

    /// <summary>The extensions of picture files (what the image decoder reads).</summary>
    public static IReadOnlyList<string> PictureExtensions { get; } = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif"];

    static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = TextAsset, [".lua"] = TextAsset, [".bytes"] = TextAsset, [".json"] = TextAsset,
        [".csv"] = TextAsset, [".xml"] = TextAsset, [".pb"] = TextAsset,
        [".ttf"] = Font, [".otf"] = Font,
        [".fontasset"] = RichTextFont,
        [".wav"] = AudioClip, [".ogg"] = AudioClip,
        [".mat"] = Material,
        [".anim"] = AnimationClip,
        [".controller"] = AnimatorController,
        [".skel"] = SkeletonData,
        [".atlas"] = SkeletonAtlas,
        [".prefab"] = Template,
        [".asset"] = Settings,
    };

    static readonly Dictionary<string, Type> ObjectTypes = new(StringComparer.Ordinal)
    {
        [TextAsset] = typeof(Engine.Assets.TextAsset), [Texture2D] = typeof(Engine.Assets.Texture2D), [Sprite] = typeof(Engine.Assets.Sprite),
        [Font] = typeof(Engine.Assets.Font), [RichTextFont] = typeof(Engine.Assets.RichTextFontAsset), [AudioClip] = typeof(Engine.Assets.AudioClip),
        [Material] = typeof(Engine.Assets.Material), [AnimationClip] = typeof(Engine.Assets.AnimationClip),
        [AnimatorController] = typeof(Engine.Assets.AnimatorController), [SkeletonData] = typeof(Engine.Assets.SkeletonDataAsset),
        [SkeletonAtlas] = typeof(Engine.Assets.SkeletonAtlasAsset), [Template] = typeof(Engine.Templates.Template), [Settings] = typeof(Engine.SettingsAsset),
    };

    /// <summary>True when assets of <paramref name="kind"/> decode to something a <paramref name="type"/> can hold.</summary>
    public static bool Produces(string kind, Type type) =>
        ObjectTypes.TryGetValue(kind, out var made) && (type.IsAssignableFrom(made) || made.IsAssignableFrom(type)) && type != typeof(object);

    static readonly Dictionary<string, Func<AssetDecodeContext, object>> Decoders = new(StringComparer.Ordinal);

    static AssetKinds()
    {
        foreach (var e in PictureExtensions) ByExtension[e] = Sprite;
        BuiltinDecoders.RegisterAll();
    }

    /// <summary>The kind of a file by its extension (a picture → Sprite unless a rule says Texture2D), or null.</summary>
    public static string? KindForExtension(string extension) => ByExtension.GetValueOrDefault(extension);

    /// <summary>Sets the decoder of a kind (replacing an earlier one).</summary>
    public static void Register(string kind, Func<AssetDecodeContext, object> decoder)
    {
        lock (Decoders) Decoders[kind] = decoder;
    }

    internal static object Decode(AssetDecodeContext context)
    {
        Func<AssetDecodeContext, object>? decoder;
        lock (Decoders) Decoders.TryGetValue(context.Info.AssetType, out decoder);
        if (decoder == null) throw new PackageException($"no decoder for asset kind '{context.Info.AssetType}' ('{context.Info.AssetPath}')");
        return decoder(context);
    }
}
