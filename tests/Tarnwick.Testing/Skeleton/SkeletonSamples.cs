/*
 * Builds a small skeleton and its two-page atlas from text held in constants, so no asset files
 * are read. Data() parses nothing itself: it hands the JSON and a fresh Atlas() to the engine's
 * asset types. Names tie the two texts together, so a region renamed in one must be renamed in the
 * other.
 */
using Tarnwick.Engine.Assets;

namespace Tarnwick.Testing;

/// <summary>A small skeleton over two atlas pages: "body" and "hat" on the first, "sword" and "axe" on the second.</summary>
public static class SkeletonSamples
{
    public const string AtlasText = """
        # pages and regions
        first.png
        body: 0 0 32 64
        hat: 32 0 32 32
        second.png
        sword: 0 0 16 48
        axe: 16 0 16 16
        """;

    /// <summary>
    /// The weapon slot stands between body and hat, so slot order goes from first page to second
    /// and back. The "gold" skin keeps the attachment name "sword" but points it at region "axe".
    /// </summary>
    public const string Json = """
        {
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 10, "rotation": 90 }
          ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "body" },
            { "name": "weapon", "bone": "arm", "attachment": "sword", "color": "#ff000080" },
            { "name": "hat", "bone": "root", "attachment": "hat" }
          ],
          "skins": {
            "default": {
              "body": { "body": { "y": 32 } },
              "weapon": { "sword": { "x": 0 }, "axe": { "region": "axe" } },
              "hat": { "hat": { "y": 70 } }
            },
            "gold": { "weapon": { "sword": { "region": "axe" } } }
          },
          "animations": {
            "10": {
              "bones": { "arm": { "rotate": [ { "time": 0, "angle": 0 }, { "time": 1, "angle": -90 } ] } },
              "slots": { "weapon": { "attachment": [ { "time": 0.5, "name": "axe" } ] } }
            },
            "walk": { "bones": { "root": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 20, "y": 0 } ] } } }
          }
        }
        """;

    /// <summary>
    /// Keys must equal the page names in AtlasText. Each call makes new textures.
    /// </summary>
    public static SkeletonAtlasAsset Atlas() => new("sample", AtlasText, new Dictionary<string, Texture2D>
    {
        ["first.png"] = new Texture2D(64, 64, name: "first"),
        ["second.png"] = new Texture2D(32, 64, name: "second"),
    });

    public static SkeletonDataAsset Data(float scale = 1f) => new("sample", Json, scale, Atlas());
}
