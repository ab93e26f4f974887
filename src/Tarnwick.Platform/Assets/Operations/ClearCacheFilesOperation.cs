namespace Tarnwick.Platform.Assets.Operations;

/// <summary>Removes cached bundle files; it always completes, failed only when the files could not be listed.</summary>
public sealed class ClearCacheFilesOperation : MainThreadOperation
{
    readonly Func<int> _work;

    internal ClearCacheFilesOperation(Func<int> work) => _work = work;

    public int RemovedFiles { get; private set; }

    protected override string? Work()
    {
        try
        {
            RemovedFiles = _work();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PackageException) { return e.Message; }
    }
}
