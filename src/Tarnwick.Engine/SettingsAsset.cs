using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine;

/// <summary>
/// A typed settings asset: a plain object whose fields come from a JSON file
/// ({ "type": "LanguageConstSettings", ...fields }).
/// </summary>
public abstract class SettingsAsset : IAssetLocated
{
    public string Name { get; set; } = "";
    public string? AssetLocation { get; set; }
}
