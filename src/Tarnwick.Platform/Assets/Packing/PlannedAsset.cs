namespace Tarnwick.Platform.Assets.Packing;

/// <summary>A content file as the rules place it.</summary>
public sealed record PlannedAsset(string AssetPath, string Kind, string Bundle, IReadOnlyList<string> Tags)
{
    public string Location => SafeNames.LocationOf(AssetPath);
}
