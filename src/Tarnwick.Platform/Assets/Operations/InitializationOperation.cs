/*
 * Runs the supplied delegate in its first step; a null result succeeds, any text fails.
 */
namespace Tarnwick.Platform.Assets.Operations;

public sealed class InitializationOperation : MainThreadOperation
{
    readonly Func<string?> _work;

    internal InitializationOperation(Func<string?> work) => _work = work;

    protected override string? Work() => _work();
}
