namespace Tarnwick.Platform.Lua;

/// <summary>
/// One use of the Lua state from .NET, begun by <see cref="LuaRuntime.Enter"/> and ended by disposing it
/// (<c>using var scope = runtime.Enter();</c>): the stack goes back to where the use found it, and a state
/// disposed during the use is closed once the outermost use ends. A value on the caller's stack, never boxed.
/// </summary>
internal readonly ref struct LuaScope
{
    readonly LuaRuntime _runtime;

    internal LuaScope(LuaRuntime runtime, KeraLua.Lua state, bool restore)
    {
        _runtime = runtime;
        State = state;
        Top = restore ? LuaNative.lua_gettop(state.Handle) : Balanced;
    }

    /// <summary>The <see cref="Top"/> of a use that leaves the stack as it found it on every path itself.</summary>
    internal const int Balanced = -1;

    /// <summary>The Lua thread to use: the main thread, or the thread of the script call in progress.</summary>
    public KeraLua.Lua State { get; }

    /// <summary>The stack top when the use began; the stack is cut back to it at the end (unless <see cref="Balanced"/>).</summary>
    public int Top { get; }

    public void Dispose() => _runtime.Exit(State, Top);
}
