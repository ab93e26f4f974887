namespace Tarnwick.Platform.Assets;

/// <summary>One bundle of a manifest: a zip file whose name carries its content hash.</summary>
/// <param name="Name">The bundle's stable name (the same across versions).</param>
/// <param name="FileName">The file on the CDN and in the cache.</param>
/// <param name="Sha256">Lower-case hex SHA-256 of the whole file.</param>
public sealed record BundleRecord(string Name, string FileName, long Size, string Sha256, IReadOnlyList<string> Tags);
