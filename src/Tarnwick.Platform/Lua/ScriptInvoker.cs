using System.Linq.Expressions;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// A member's invoker. It runs its expression interpreted for the first calls, then compiles it and puts the
/// compiled delegate in <see cref="Run"/>, so that a hot call costs one delegate call and nothing else.
/// </summary>
internal sealed class ScriptInvoker
{
    readonly Expression<Func<ScriptCall, int>>? _lambda;
    Func<ScriptCall, int>? _interpreted;
    int _calls;

    public ScriptInvoker(Expression<Func<ScriptCall, int>> lambda)
    {
        _lambda = lambda;
        Run = Warm;
    }

    public ScriptInvoker(Func<ScriptCall, int> compiled) => Run = compiled;

    /// <summary>Reads the arguments, calls the member, pushes its results and returns their count.</summary>
    public Func<ScriptCall, int> Run { get; private set; }

    int Warm(ScriptCall c)
    {
        if (++_calls > InvokerCompiler.InterpretedCalls) return (Run = _lambda!.Compile())(c);
        return (_interpreted ??= _lambda!.Compile(preferInterpretation: true))(c);
    }
}
