/*
 * Turns the planned assets of one bundle into named byte entries. Assets that are not sprites are
 * copied as they are, while sprites are decoded and held back until all are known, since
 * AtlasPacker needs every size at once. Each sprite is then copied into its page's pixel buffer
 * and replaced by a JSON record of its place, and the pages follow last as PNG entries.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tarnwick.Engine.Imaging;
using Tarnwick.Platform.Assets.Kinds;

namespace Tarnwick.Platform.Assets.Packing;

/// <summary>
/// The zip entries of one bundle: every asset's file under its asset path, settings files beside them,
/// and the bundle's sprites packed into atlas pages (a sprite's entry is then its record on a page).
/// </summary>
static class BundleContentBuilder
{
    /// <param name="sources">Asset paths whose file lies outside the content folder (code modules), with that file.</param>
    public static List<KeyValuePair<string, byte[]>> Entries(string contentRoot, string bundle, IReadOnlyList<PlannedAsset> assets,
        IReadOnlyDictionary<string, string>? sources = null)
    {
        // A path listed in sources is read from the mapped file, which wins over a file of the
        // same path in the content folder.
        byte[] ReadFile(string path) => sources != null && sources.TryGetValue(path, out var file)
            ? File.ReadAllBytes(file)
            : File.ReadAllBytes(Path.Combine(contentRoot, path.Replace('/', Path.DirectorySeparatorChar)));
        bool Exists(string path) => File.Exists(Path.Combine(contentRoot, path.Replace('/', Path.DirectorySeparatorChar)));

        var entries = new List<KeyValuePair<string, byte[]>>();
        var sprites = new List<(PlannedAsset Asset, DecodedImage Image)>();
        foreach (var a in assets)
        {
            byte[] data = ReadFile(a.AssetPath);
            if (a.Kind == AssetKinds.Sprite)
            {
                try { sprites.Add((a, ImageDecoder.Decode(data))); }
                catch (FormatException e) { throw new PackRuleException($"'{a.AssetPath}' is packed as a sprite but is not a readable picture: {e.Message}"); }
                // A sprite's .meta gets no entry of its own; its settings are read into the sprite
                // record below.
                continue;
            }
            entries.Add(new(a.AssetPath, data));
            if (Exists(a.AssetPath + ".meta")) entries.Add(new(a.AssetPath + ".meta", ReadFile(a.AssetPath + ".meta")));
        }
        if (sprites.Count == 0) return entries;

        var (placements, pages) = AtlasPacker.Pack(sprites.Select(s => (s.Asset.AssetPath, s.Image.Width, s.Image.Height)));
        var pixels = pages.Select(p => new byte[p.Width * p.Height * 4]).ToArray();
        // Placements carry only the asset path, so this leads back to the image; a path listed
        // twice would throw here.
        var byName = sprites.ToDictionary(s => s.Asset.AssetPath, StringComparer.Ordinal);
        foreach (var place in placements)
        {
            var (asset, image) = byName[place.Name];
            Blit(image, pixels[place.Page], pages[place.Page].Width, place.X, place.Y);
            JsonObject? meta = null;
            if (Exists(asset.AssetPath + ".meta"))
            {
                // Valid JSON that is not an object becomes null and is treated like a missing
                // .meta.
                try { meta = JsonNode.Parse(ReadFile(asset.AssetPath + ".meta")) as JsonObject; }
                catch (JsonException e) { throw new PackRuleException($"'{asset.AssetPath}.meta' is not valid JSON: {e.Message}"); }
            }
            var (pivot, border, ppu) = SpriteRecord.ReadSettings(meta);
            var record = new SpriteRecord(PageName(bundle, place.Page), place.X, place.Y, image.Width, image.Height, pivot, border, ppu);
            entries.Add(new(asset.AssetPath, Encoding.UTF8.GetBytes(record.ToJson().ToJsonString())));
        }
        for (int i = 0; i < pages.Count; i++)
            entries.Add(new(PageName(bundle, i), PngEncoder.Encode(pages[i].Width, pages[i].Height, pixels[i])));
        return entries;
    }

    /// <summary>
    /// Records and page entries both take the name from here, so a record's page reference matches
    /// an entry.
    /// </summary>
    static string PageName(string bundle, int page) => SpriteRecord.AtlasFolder + bundle + "_" + page.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    static void Blit(DecodedImage image, byte[] page, int pageWidth, int x, int y)
    {
        // Four bytes per pixel. On a page 100 wide, row 1 of an image placed at x 10, y 2 starts
        // at byte ((2 + 1) * 100 + 10) * 4 = 1240.
        int row = image.Width * 4;
        for (int r = 0; r < image.Height; r++)
            Buffer.BlockCopy(image.Rgba, r * row, page, ((y + r) * pageWidth + x) * 4, row);
    }
}
