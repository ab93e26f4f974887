using System.Linq.Expressions;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// A member's invoker. It runs its expression interpreted for the first calls, then has it compiled on the pool
/// and puts the compiled delegate in <see cref="Run"/> once it is ready (calls meanwhile stay interpreted), so
/// that a hot call costs one delegate call and nothing else, and the calling thread never waits for the compiler.
/// </summary>
internal sealed class ScriptInvoker
{
    readonly Expression<Func<ScriptCall, int>>? _lambda;
    Func<ScriptCall, int>? _interpreted;
    int _calls;
    volatile Func<ScriptCall, int> _run;

    public ScriptInvoker(Expression<Func<ScriptCall, int>> lambda)
    {
        _lambda = lambda;
        _run = Warm;
    }

    public ScriptInvoker(Func<ScriptCall, int> compiled) => _run = compiled;

    /// <summary>Reads the arguments, calls the member, pushes its results and returns their count.</summary>
    public Func<ScriptCall, int> Run => _run;

    int Warm(ScriptCall c)
    {
        if (++_calls == InvokerCompiler.InterpretedCalls + 1) _ = Task.Run(Compile);
        return (_interpreted ??= _lambda!.Compile(preferInterpretation: true))(c);
    }

    void Compile()
    {
        // The interpreted form keeps serving should the compiler fail: the member works either way.
        try { _run = _lambda!.Compile(); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException) { }
    }
}
