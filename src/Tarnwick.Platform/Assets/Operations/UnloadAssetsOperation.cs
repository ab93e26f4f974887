namespace Tarnwick.Platform.Assets.Operations;

/// <summary>Unloads assets (unused ones, or all) of a package; always succeeds.</summary>
public sealed class UnloadAssetsOperation : MainThreadOperation
{
    readonly Action _work;

    internal UnloadAssetsOperation(Action work) => _work = work;

    protected override string? Work()
    {
        _work();
        return null;
    }
}
