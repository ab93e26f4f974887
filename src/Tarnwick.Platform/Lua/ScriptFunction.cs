namespace Tarnwick.Platform.Lua;

/// <summary>
/// A reference to a Lua function. Calls are protected: a Lua error comes back as a
/// <see cref="LuaScriptException"/> with its traceback. After <see cref="ScriptReference.Dispose"/> calls do
/// nothing; through a disposed runtime they throw <see cref="ObjectDisposedException"/>.
/// </summary>
public sealed class ScriptFunction : ScriptReference
{
    internal ScriptFunction(LuaRuntime runtime, int reference, IntPtr identity) : base(runtime, reference, identity) { }

    /// <summary>Calls with no arguments and no results; allocates nothing (the per-frame path).</summary>
    public void Call()
    {
        if (IsDisposed) return;
        var runtime = Runtime;
        using var scope = Enter(restore: false);
        var l = scope.State;
        // From plain .NET code the main thread's handler is in place already: push, call, done.
        if (runtime.AtTopLevel)
        {
            IntPtr state = l.Handle;
            LuaNative.lua_rawgeti(state, LuaNative.Registry, Reference);
            if (LuaNative.lua_pcallk(state, 0, 0, LuaRuntime.HandlerSlot, IntPtr.Zero, IntPtr.Zero) != 0) throw LuaRuntime.Failed(l, LuaRuntime.HandlerSlot);
            return;
        }
        int top = l.GetTop();
        int handler = runtime.PushHandler(l);
        LuaNative.lua_rawgeti(l.Handle, LuaNative.Registry, Reference);
        if (l.PCall(0, 0, handler) != KeraLua.LuaStatus.OK) throw LuaRuntime.Failed(l, top);
        l.SetTop(top);
    }

    public void Call(object? a) => Run([a], 0);

    public void Call(object? a, object? b) => Run([a, b], 0);

    public void Call(object? a, object? b, object? c) => Run([a, b, c], 0);

    /// <summary>Calls with any arguments and returns every result.</summary>
    public object?[] Invoke(params object?[] args) => Run(args, -1);

    /// <summary>Calls and converts the first result to <typeparamref name="T"/>.</summary>
    public T Invoke<T>(params object?[] args)
    {
        if (IsDisposed) return default!;
        using var scope = Enter();
        var l = scope.State;
        int handler = Runtime.PushHandler(l);
        PushCall(l, args);
        Runtime.Call(l, handler, args.Length, 1);
        try
        {
            return LuaValue<T>.Read(new ScriptCall(Runtime, l, l.GetTop()), l.GetTop());
        }
        catch (ScriptArgumentException e)
        {
            throw new LuaScriptException("result of a script function: " + e.Message);
        }
    }

    object?[] Run(object?[] args, int results)
    {
        if (IsDisposed) return [];
        using var scope = Enter();
        var l = scope.State;
        int handler = Runtime.PushHandler(l);
        PushCall(l, args);
        Runtime.Call(l, handler, args.Length, results);
        return results == 0 ? [] : Runtime.ReadResults(l, handler);
    }

    void PushCall(KeraLua.Lua l, object?[] args)
    {
        int top = l.GetTop();
        if (!l.CheckStack(args.Length + 2)) throw new LuaScriptException("Lua stack exhausted");
        Push(l);
        try
        {
            foreach (var a in args) Runtime.PushAny(l, a);
        }
        catch
        {
            l.SetTop(top - 1);
            throw;
        }
    }
}
