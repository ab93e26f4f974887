/*
 * Joins images into one texture and hands out the sprites cut from it by name. Pack chooses a
 * width, gives each image a place in a row, copies the pixels and passes the new sprites to the
 * constructor. The constructor checks that they share the texture and indexes them under the names
 * they have at that moment.
 */
using System.Numerics;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Rendering;

/// <summary>
/// Sprites that live on one texture, found by name. <see cref="Pack"/> places separate images on a new
/// atlas texture (rows of images, tallest first, with a pixel of padding against bleeding).
/// </summary>
public sealed class SpriteAtlas : EngineObject, IAssetLocated
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(Texture2D texture, IEnumerable<Sprite> sprites)
    {
        Texture = texture;
        foreach (var s in sprites)
        {
            if (!ReferenceEquals(s.Texture, texture)) throw new ArgumentException($"sprite '{s.Name}' is not on the atlas texture");
            // A repeated name replaces the earlier sprite, whose pixels still take up room on the
            // texture.
            _sprites[s.Name] = s;
        }
    }

    public Texture2D Texture { get; }
    public string? AssetLocation { get; set; }
    public int SpriteCount => _sprites.Count;
    public IEnumerable<Sprite> Sprites => _sprites.Values;

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>One image to pack: its pixels, and the pivot and borders its sprite gets.</summary>
    public readonly record struct Entry(string Name, Texture2D Image, Vector4 Border = default, Vector2? Pivot = null);

    /// <summary>Packs the images onto one texture no wider than <paramref name="maxWidth"/>.</summary>
    public static SpriteAtlas Pack(string name, IReadOnlyList<Entry> entries, int maxWidth = 2048)
    {
        const int Pad = 1;
        var order = entries.Select((e, i) => (e, i)).OrderByDescending(x => x.e.Image.Height).ThenBy(x => x.i).ToList();
        int width = Math.Min(maxWidth, Math.Max(1, entries.Count == 0 ? 1 : entries.Max(e => e.Image.Width + 2 * Pad)));
        // Widens towards a square, within maxWidth. Two 30x30 images pad to 32x32 each, 2048
        // pixels in all, whose root rounds up to 46; the second image then starts a new row and
        // the height becomes 64.
        width = Math.Max(width, Math.Min(maxWidth, (int)Math.Ceiling(Math.Sqrt(entries.Sum(e => (double)(e.Image.Width + 2 * Pad) * (e.Image.Height + 2 * Pad))))));
        var places = new (int X, int Y)[entries.Count];
        int x = 0, y = 0, rowHeight = 0;
        foreach (var (e, i) in order)
        {
            int w = e.Image.Width + 2 * Pad, h = e.Image.Height + 2 * Pad;
            if (w > width) throw new ArgumentException($"image '{e.Name}' is wider than the atlas");
            if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
            // Stored under the entry's original index, so sprites come out in entry order although
            // placing goes by height.
            places[i] = (x + Pad, y + Pad);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(1, y + rowHeight);
        var texture = new Texture2D(width, height) { Name = name };
        var sprites = new List<Sprite>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var (px, py) = places[i];
            var src = e.Image.Pixels;
            var dst = texture.PixelsForWrite;
            // Both buffers hold four bytes per pixel, bottom row first, so rows copy without
            // flipping; the padding stays zero.
            for (int row = 0; row < e.Image.Height; row++)
                src.Slice(row * e.Image.Width * 4, e.Image.Width * 4).CopyTo(dst.Slice(((py + row) * width + px) * 4));
            sprites.Add(new Sprite(texture, new Rect(px, py, e.Image.Width, e.Image.Height), e.Pivot ?? new Vector2(0.5f, 0.5f), e.Border) { Name = e.Name });
        }
        texture.Apply();
        return new SpriteAtlas(texture, sprites) { Name = name };
    }
}
