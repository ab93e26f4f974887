/*
 * Polls an asset handle on each update and, once it is done, either copies its object into Result
 * or fails with the handle's error.
 */
namespace Tarnwick.Platform.Assets;

/// <summary>Makes a copy of a handle's object once the handle has completed.</summary>
public sealed class InstantiateOperation : PackageOperation
{
    readonly AssetHandle _handle;
    readonly object? _parent;

    internal InstantiateOperation(AssetHandle handle, object? parent)
    {
        _handle = handle;
        _parent = parent;
    }

    /// <summary>The copy, once made.</summary>
    public object? Result { get; private set; }

    protected override void OnUpdate()
    {
        if (!_handle.IsDone) return;
        if (_handle.Status != OperationStatus.Succeeded || _handle.AssetObject == null || !_handle.IsValid)
        {
            // The fallback text covers a handle without an error whose object is null or which is
            // no longer valid.
            Fail(_handle.Error.Length > 0 ? _handle.Error : "nothing to instantiate");
            return;
        }
        Result = AssetInstantiation.Instantiate(_handle.AssetObject, _parent);
        Succeed();
    }

    public override void WaitForCompletion()
    {
        // OnUpdate makes no progress before the handle is done, so the load is finished first.
        _handle.WaitForCompletion();
        base.WaitForCompletion();
    }
}
