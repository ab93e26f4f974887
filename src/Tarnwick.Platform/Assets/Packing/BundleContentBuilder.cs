namespace Tarnwick.Platform.Assets.Packing;

/// <summary>The zip entries of one bundle: every asset's file under its asset path.</summary>
static class BundleContentBuilder
{
    public static IEnumerable<KeyValuePair<string, byte[]>> Entries(string contentRoot, IReadOnlyList<PlannedAsset> assets)
    {
        foreach (var a in assets)
            yield return new(a.AssetPath, File.ReadAllBytes(Path.Combine(contentRoot, a.AssetPath.Replace('/', Path.DirectorySeparatorChar))));
    }
}
