using System.Numerics;
using System.Text.Json.Nodes;

namespace Tarnwick.Platform.Assets.Kinds;

/// <summary>
/// Where a packed sprite lies: the atlas page entry of its bundle, its rect on the page (pixels, top-left
/// origin), pivot and nine-slice borders. The builder writes it as the sprite's entry; sprite settings
/// beside a PNG in the content folder ("name.png.meta") use the same pivot/border/ppu fields.
/// </summary>
public sealed record SpriteRecord(string Page, int X, int Y, int Width, int Height, Vector2 Pivot, Vector4 Border, float PixelsPerUnit)
{
    public const string AtlasFolder = "__atlas/";

    public static (Vector2 Pivot, Vector4 Border, float Ppu) ReadSettings(JsonObject? meta)
    {
        var p = KindJson.Floats(meta?["pivot"], 2, 0.5f);
        var b = KindJson.Floats(meta?["border"], 4);
        return (new Vector2(p[0], p[1]), new Vector4(b[0], b[1], b[2], b[3]), KindJson.Float(meta?["ppu"], 100f));
    }

    public static SpriteRecord Read(JsonObject o)
    {
        var (pivot, border, ppu) = ReadSettings(o);
        string page = KindJson.Text(o["page"]) ?? throw new PackageException("sprite record names no atlas page");
        var r = KindJson.Floats(o["rect"], 4);
        return new SpriteRecord(page, (int)r[0], (int)r[1], (int)r[2], (int)r[3], pivot, border, ppu);
    }

    public JsonObject ToJson() => new()
    {
        ["page"] = Page,
        ["rect"] = new JsonArray(X, Y, Width, Height),
        ["pivot"] = new JsonArray(Pivot.X, Pivot.Y),
        ["border"] = new JsonArray(Border.X, Border.Y, Border.Z, Border.W),
        ["ppu"] = PixelsPerUnit,
    };
}
