/*
 * Turns the bytes of a bundle entry into the engine object for its asset kind. RegisterAll hands
 * one decoder per kind to AssetKinds; a decoder then works from the AssetDecodeContext it is
 * given, which holds the asset's bytes and reads companion entries of the same bundle. The class
 * keeps no state: pages, fonts and atlases that several assets use go through the context's
 * Shared, under keys starting with "page:", "font:" or "atlas:". A key must stand for one object
 * type, because Shared casts what it finds.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Imaging;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Platform.Assets.Kinds;

/// <summary>Decoders of the asset kinds; each turns an entry's bytes into the engine's object.</summary>
static class BuiltinDecoders
{
    public static void RegisterAll()
    {
        AssetKinds.Register(AssetKinds.TextAsset, c => new TextAsset(c.Name, c.Bytes) { AssetLocation = c.Info.Location });
        AssetKinds.Register(AssetKinds.Texture2D, c => Texture(c, c.Info.AssetPath, c.Bytes));
        AssetKinds.Register(AssetKinds.Sprite, DecodeSprite);
        AssetKinds.Register(AssetKinds.Font, c => new Font(c.Name, c.Bytes) { AssetLocation = c.Info.Location });
        AssetKinds.Register(AssetKinds.RichTextFont, DecodeRichTextFont);
        AssetKinds.Register(AssetKinds.AudioClip, DecodeAudio);
        AssetKinds.Register(AssetKinds.Material, DecodeMaterial);
        AssetKinds.Register(AssetKinds.AnimationClip, DecodeAnimationClip);
        AssetKinds.Register(AssetKinds.AnimatorController, DecodeController);
        AssetKinds.Register(AssetKinds.SkeletonAtlas, DecodeSkeletonAtlas);
        AssetKinds.Register(AssetKinds.SkeletonData, DecodeSkeletonData);
        AssetKinds.Register(AssetKinds.Template, c => Template.Parse(Encoding.UTF8.GetString(c.Bytes), c.Info.Location));
        AssetKinds.Register(AssetKinds.Settings, SettingsDecoder.Decode);
    }

    /// <summary>
    /// The entry supplies the name and the error text, while the location comes from the asset
    /// being decoded, even when the picture is a companion page. A FormatException is rethrown as a
    /// PackageException so that the failure names the entry.
    /// </summary>
    static Texture2D Texture(AssetDecodeContext c, string entry, byte[] picture)
    {
        DecodedImage image;
        try { image = ImageDecoder.Decode(picture); }
        catch (FormatException e) { throw new PackageException($"'{entry}' is not a readable picture: {e.Message}", e); }
        return new Texture2D(image.Width, image.Height, image.Rgba, Path.GetFileNameWithoutExtension(entry)) { AssetLocation = c.Info.Location };
    }

    /// <summary>A packed sprite reads its record and shares the atlas page; an unpacked picture (editor simulation) is a sprite of the whole image.</summary>
    static object DecodeSprite(AssetDecodeContext c)
    {
        // The bytes decide the case, not the file extension.
        if (ImageDecoder.IsPicture(c.Bytes))
        {
            string meta = c.Info.AssetPath + ".meta";
            // Settings sit beside the picture, "a.png" with "a.png.meta". The entry is optional,
            // and ReadSettings gets null without it.
            var (pivot, border, ppu) = SpriteRecord.ReadSettings(c.HasEntry(meta) ? KindJson.Object(c.ReadEntry(meta), meta) : null);
            var whole = Texture(c, c.Info.AssetPath, c.Bytes);
            return new Sprite(whole, new Rect(0, 0, whole.Width, whole.Height), pivot, border, ppu, c.Name) { AssetLocation = c.Info.Location };
        }
        var record = SpriteRecord.Read(KindJson.Object(c.Bytes, c.Info.AssetPath));
        // Keyed by page path, so ten sprites on one page decode it once and hold the same texture.
        var page = c.Shared("page:" + record.Page, () =>
        {
            var t = Texture(c, record.Page, c.ReadEntry(record.Page));
            // Texture stamped the page with the location of whichever sprite came first; the page
            // belongs to all its sprites, so that is cleared.
            t.AssetLocation = null;
            return t;
        });
        // Touching the edge is allowed: on a page 256 wide, X 192 with width 64 passes and X 193
        // fails. An empty rectangle is refused too.
        if (record.X < 0 || record.Y < 0 || record.Width <= 0 || record.Height <= 0 || record.X + record.Width > page.Width || record.Y + record.Height > page.Height)
            throw new PackageException($"sprite '{c.Info.AssetPath}' lies outside its atlas page");
        return new Sprite(page, new Rect(record.X, record.Y, record.Width, record.Height), record.Pivot, record.Border, record.PixelsPerUnit, c.Name)
        {
            AssetLocation = c.Info.Location,
        };
    }

    /// <summary>
    /// The file name is taken relative to the asset's own folder. A font named both as main font
    /// and as fallback gives one Font object, since both requests build the same key.
    /// </summary>
    static Font SharedFont(AssetDecodeContext c, string fileName)
    {
        string entry = c.Beside(fileName);
        return c.Shared("font:" + entry, () => new Font(Path.GetFileNameWithoutExtension(entry), c.ReadEntry(entry)));
    }

    static object DecodeRichTextFont(AssetDecodeContext c)
    {
        var o = KindJson.Object(c.Bytes, c.Info.AssetPath);
        string font = KindJson.Text(o["font"]) ?? throw new PackageException($"'{c.Info.AssetPath}' names no font file");
        // A missing or non-array list means no fallbacks, and entries without text are dropped.
        // The order of the rest is kept.
        var fallbacks = (o["fallbacks"] as JsonArray)?.Select(n => KindJson.Text(n)).OfType<string>().Select(f => SharedFont(c, f)).ToList() ?? [];
        return new RichTextFontAsset(c.Name, SharedFont(c, font), KindJson.Float(o["pointSize"], 32f), KindJson.Float(o["lineSpacing"]),
            KindJson.Float(o["characterSpacing"]), fallbacks) { AssetLocation = c.Info.Location };
    }

    static object DecodeAudio(AssetDecodeContext c)
    {
        // Only the description of the sound is read here; the clip receives the entry's bytes as
        // they are.
        var (format, channels, rate, samples) = AudioHeaders.Read(c.Bytes);
        return new AudioClip(c.Name, c.Bytes, format, channels, rate, samples) { AssetLocation = c.Info.Location };
    }

    static object DecodeMaterial(AssetDecodeContext c)
    {
        var o = KindJson.Object(c.Bytes, c.Info.AssetPath);
        var m = new Material(KindJson.Text(o["shader"]) ?? "UI/Default", c.Name) { AssetLocation = c.Info.Location };
        if (o["floats"] is JsonObject floats) foreach (var (k, v) in floats) m.SetFloat(k, KindJson.Float(v));
        if (o["colors"] is JsonObject colors) foreach (var (k, v) in colors) m.SetColor(k, KindJson.Color(v));
        // Values are asset locations, resolved through the host rather than read from this bundle.
        // A value that is not text, or that resolves to something other than a Texture, sets the
        // slot to null instead of failing the material.
        if (o["textures"] is JsonObject textures)
            foreach (var (k, v) in textures)
                m.SetTexture(k, KindJson.Text(v) is { } location ? TemplateAssets.Resolve(c.Host, location, typeof(Texture2D), out _) as Texture : null);
        return m;
    }

    static object DecodeAnimationClip(AssetDecodeContext c)
    {
        var o = KindJson.Object(c.Bytes, c.Info.AssetPath);
        var curves = new List<AnimationCurve>();
        foreach (var node in o["curves"] as JsonArray ?? [])
        {
            // Array items that are not objects are skipped, so one does not fail the clip.
            if (node is not JsonObject curve) continue;
            var keys = (curve["keys"] as JsonArray ?? []).Select(k => KindJson.Floats(k, 2)).Select(f => (f[0], f[1])).ToList();
            curves.Add(new AnimationCurve(KindJson.Text(curve["path"]) ?? "", KindJson.Text(curve["property"]) ?? "", keys));
        }
        // Without a "length" the clip lasts until its latest key: curves ending at 0.5 and 1.2
        // give 1.2. DefaultIfEmpty yields 0 for a clip without keys, where Max would throw.
        float length = KindJson.Float(o["length"], curves.SelectMany(k => k.Keys).Select(k => k.Time).DefaultIfEmpty(0).Max());
        return new AnimationClip(c.Name, length, KindJson.Bool(o["loop"]), curves) { AssetLocation = c.Info.Location };
    }

    static object DecodeController(AssetDecodeContext c)
    {
        var o = KindJson.Object(c.Bytes, c.Info.AssetPath);
        // Items that are not objects are dropped. A state without a clip is kept with a null clip,
        // and speed defaults to 1.
        var states = (o["states"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(s => new AnimatorState(KindJson.Text(s["name"]) ?? "", KindJson.Text(s["clip"]), KindJson.Float(s["speed"], 1f)))
            .ToList();
        return new AnimatorController(c.Name, states, KindJson.Text(o["defaultState"])) { AssetLocation = c.Info.Location };
    }

    /// <summary>Page lines of an atlas file: a line naming a PNG, without a "key: value" colon.</summary>
    internal static IEnumerable<string> AtlasPages(string atlasText) =>
        atlasText.Split('\n').Select(l => l.Trim()).Where(l => l.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && !l.Contains(':'));

    /// <summary>
    /// Serves both an atlas loaded as an asset and one found beside a skeleton, so the caller
    /// passes the location: in the second case the context describes the skeleton.
    /// </summary>
    static SkeletonAtlasAsset Atlas(AssetDecodeContext c, string entry, byte[] bytes, string? location)
    {
        string text = Encoding.UTF8.GetString(bytes);
        var pages = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        // With no slash this is -1, and the prefix below becomes empty. "Assets/Hero/hero.atlas"
        // naming "hero.png" leads to "Assets/Hero/hero.png".
        int slash = entry.LastIndexOf('/');
        foreach (var page in AtlasPages(text).Distinct())
        {
            string pageEntry = entry[..(slash + 1)] + page;
            // Page names come from the atlas text, so each must form a valid asset path and exist
            // in the bundle before it is read.
            if (!SafeNames.IsAssetPath(pageEntry) || !c.HasEntry(pageEntry))
                throw new PackageException($"atlas '{entry}' names page '{page}', which is not in its bundle");
            // The dictionary is keyed by the name as the atlas writes it, the shared object by its
            // full entry path, so equal names in different folders stay apart.
            pages[page] = c.Shared("page:" + pageEntry, () => Texture(c, pageEntry, c.ReadEntry(pageEntry)));
        }
        return new SkeletonAtlasAsset(Path.GetFileNameWithoutExtension(entry), text, pages) { AssetLocation = location };
    }

    static object DecodeSkeletonAtlas(AssetDecodeContext c) => Atlas(c, c.Info.AssetPath, c.Bytes, c.Info.Location);

    static object DecodeSkeletonData(AssetDecodeContext c)
    {
        string atlasEntry = SafeNames.LocationOf(c.Info.AssetPath) + ".atlas";
        // A skeleton without an atlas entry gets a null atlas. Making the atlas calls Shared again
        // for its pages, which works because Shared stores an object only after its create
        // function returns.
        var atlas = c.HasEntry(atlasEntry) ? c.Shared("atlas:" + atlasEntry, () => Atlas(c, atlasEntry, c.ReadEntry(atlasEntry), SafeNames.LocationOf(atlasEntry))) : null;
        string meta = c.Info.AssetPath + ".meta";
        // Scale is 1 both when there is no ".meta" entry and when that entry has no "scale".
        float scale = c.HasEntry(meta) ? KindJson.Float(KindJson.Object(c.ReadEntry(meta), meta)["scale"], 1f) : 1f;
        return new SkeletonDataAsset(c.Name, Encoding.UTF8.GetString(c.Bytes), scale, atlas) { AssetLocation = c.Info.Location };
    }
}
