namespace Tarnwick.Platform.Assets;

/// <summary>One asset of a manifest, as the tag query hands it out.</summary>
/// <param name="AssetPath">Path under the content folder, with extension ("Assets/LuaScripts/Main/main.txt").</param>
/// <param name="Location">What loads ask for: the path without its extension.</param>
/// <param name="AssetType">The asset kind (see <see cref="AssetKinds"/>).</param>
/// <param name="BundleName">Name of the bundle that holds it.</param>
public sealed record AssetInfo(string AssetPath, string Location, string AssetType, string BundleName, IReadOnlyList<string> Tags);
