using Tarnwick.Platform.Assets.Storage;

namespace Tarnwick.Platform.Assets.Loading;

/// <summary>An opened, verified bundle and the objects its assets share (atlas pages).</summary>
sealed class LoadedBundle(BundleRecord record, BundleContent content) : IDisposable
{
    public BundleRecord Record { get; } = record;
    public BundleContent Content { get; } = content;
    public Dictionary<string, object> Shared { get; } = new(StringComparer.Ordinal);

    public void Dispose() => Content.Dispose();
}
