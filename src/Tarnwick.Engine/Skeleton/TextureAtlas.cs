using System.Globalization;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Skeleton;

/// <summary>
/// The regions of an atlas file. The file is lines of text: a page line names a PNG of the atlas's bundle
/// (and has no colon); each following "name: x y width height" line is a region of that page, in pixels from
/// the page's upper left. Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class TextureAtlas
{
    readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);

    public IReadOnlyCollection<AtlasRegion> Regions => _regions.Values;

    public AtlasRegion? FindRegion(string? name) => name != null && _regions.TryGetValue(name, out var r) ? r : null;

    /// <summary>Reads the regions of an atlas asset; a malformed line is a <see cref="FormatException"/> naming it.</summary>
    public static TextureAtlas From(SkeletonAtlasAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Parse(asset.AtlasText, asset.Pages, asset.Name);
    }

    public static TextureAtlas Parse(string text, IReadOnlyDictionary<string, Texture2D> pages, string name = "")
    {
        var atlas = new TextureAtlas();
        Texture2D? page = null;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int colon = line.IndexOf(':');
            if (colon < 0)
            {
                if (!pages.TryGetValue(line, out page)) throw new FormatException($"atlas '{name}' line {lineNo}: page '{line}' has no texture");
                continue;
            }
            if (page == null) throw new FormatException($"atlas '{name}' line {lineNo}: a region before any page");
            var regionName = line[..colon].Trim();
            var parts = line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (regionName.Length == 0 || parts.Length != 4 || !TryInts(parts, out var v) || v[2] < 0 || v[3] < 0)
                throw new FormatException($"atlas '{name}' line {lineNo}: expected 'name: x y width height'");
            atlas._regions[regionName] = new AtlasRegion(regionName, page, v[0], v[1], v[2], v[3]);
        }
        return atlas;
    }

    static bool TryInts(string[] parts, out int[] values)
    {
        values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])) return false;
        return true;
    }
}
