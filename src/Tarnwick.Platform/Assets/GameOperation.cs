namespace Tarnwick.Platform.Assets;

/// <summary>
/// An operation of the game's own (the patch flow) that the manager runs: start step once, update step
/// every frame until it reports success or failure, abort step when the manager shuts down first.
/// </summary>
public abstract class GameOperation : PackageOperation
{
    /// <summary>Marks the operation done and succeeded.</summary>
    protected void SetSucceeded() => Succeed();

    /// <summary>Marks the operation done and failed with an error text.</summary>
    protected void SetFailed(string error) => Fail(error);
}
