using System.Collections;
using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// A Lua coroutine as an engine routine: each step resumes it, and what it yields becomes
/// <see cref="Current"/> (nothing or nil: wait one frame; an engine wait object: wait for it). An error in
/// the coroutine ends the routine with a <see cref="LuaScriptException"/> carrying the coroutine's traceback.
/// </summary>
internal sealed class LuaRoutine(LuaRuntime runtime, int threadRef) : IEnumerator, IDisposable
{
    bool _done;

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (_done) return false;
        using var scope = runtime.Enter();
        var l = scope.State;
        l.RawGetInteger(LuaRegistry.Index, threadRef);
        var co = l.ToThread(-1);
        l.Pop(1);
        if (co.Status != LuaStatus.Yield && co.GetTop() == 0)
        {
            Finish();
            return false;
        }
        var status = co.Resume(l, 0, out int results);
        if (status == LuaStatus.Yield)
        {
            Current = results > 0 ? runtime.ReadAny(co, co.GetTop() - results + 1) : null;
            co.Pop(results);
            return true;
        }
        if (status == LuaStatus.OK)
        {
            co.Pop(results);
            Finish();
            return false;
        }
        string message = LuaRuntime.ErrorText(co, -1);
        l.Traceback(co, message, 0);
        message = l.ToString(-1, false);
        Finish();
        throw new LuaScriptException(message);
    }

    void Finish()
    {
        _done = true;
        Current = null;
        runtime.Release(threadRef);
    }

    public void Reset() => throw new NotSupportedException("A Lua coroutine cannot be restarted.");

    public void Dispose()
    {
        if (_done) return;
        _done = true;
        runtime.Release(threadRef);
    }
}
