namespace Tarnwick.Platform.Assets.Operations;

/// <summary>An operation whose work is short and runs on the main thread in its first update (or when waited on).</summary>
public abstract class MainThreadOperation : PackageOperation
{
    protected override void OnUpdate()
    {
        string? error = Work();
        if (error == null) Succeed();
        else Fail(error);
    }

    /// <summary>Does the work; null on success, else the error text.</summary>
    protected abstract string? Work();
}
