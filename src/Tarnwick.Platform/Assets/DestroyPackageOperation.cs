using Tarnwick.Platform.Assets.Operations;

namespace Tarnwick.Platform.Assets;

/// <summary>Unloads everything of a destroyed package; its name was freed when the operation was made.</summary>
public sealed class DestroyPackageOperation : MainThreadOperation
{
    readonly AssetPackage? _package;

    internal DestroyPackageOperation(AssetPackage? package) => _package = package;

    protected override string? Work()
    {
        _package?.Shutdown();
        return null;
    }
}
