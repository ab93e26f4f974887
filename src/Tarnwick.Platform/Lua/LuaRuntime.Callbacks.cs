using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Lua;

/// <summary>The callbacks Lua calls: the one dispatch entry and the metamethods of .NET objects.</summary>
public sealed partial class LuaRuntime
{
    /// <summary>
    /// The one entry from Lua into .NET, as a plain native function pointer (no delegate thunk). Upvalue 1 is
    /// the slot of the callable, upvalue 2 the runtime's handle. Never throws and never raises: a failure is
    /// returned as (failure mark, message) for the Lua-side wrapper to raise.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int DispatchEntry(IntPtr state)
    {
        IntPtr self = LuaNative.lua_touserdata(state, LuaNative.SecondUpvalue);
        return self != IntPtr.Zero && GCHandle.FromIntPtr(self).Target is LuaRuntime runtime ? runtime.Dispatch(state) : RuntimeGone(state);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RuntimeGone(IntPtr state)
    {
        try { return Failure(KeraLua.Lua.FromIntPtr(state), "The Lua runtime has been disposed."); }
        catch (Exception) { return 0; }
    }

    int Dispatch(IntPtr state)
    {
        long slot = LuaNative.lua_tointegerx(state, LuaNative.FirstUpvalue, IntPtr.Zero);
        var slots = _slots;
        if ((ulong)slot >= (ulong)slots.Count || IsDisposed) return Refuse(state);
        var callable = slots[(int)slot];
        var l = state == _mainHandle ? _main : KeraLua.Lua.FromIntPtr(state);
        // A call from the thread already current (the usual case) changes no reference field.
        var saved = _current;
        bool switched = !ReferenceEquals(saved, l);
        if (switched) _current = l;
        _active++;
        var call = new ScriptCall(this, l, state, LuaNative.lua_gettop(state));
        try
        {
            return callable.Invoke(call);
        }
        catch (Exception e)
        {
            return FailureOf(l, callable, e, call);
        }
        finally
        {
            _active--;
            if (switched) _current = saved;
        }
    }

    // Nothing may escape into native code, not even a failure while describing a failure.
    static int FailureOf(KeraLua.Lua l, IScriptCallable callable, Exception e, ScriptCall call)
    {
        try { return Failure(l, callable.FailureMessage(e, call)); }
        catch (Exception) { return Failure(l, "a .NET call failed: " + e.GetType().Name); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    int Refuse(IntPtr state)
    {
        try
        {
            var l = state == _mainHandle ? _main : KeraLua.Lua.FromIntPtr(state);
            return Failure(l, IsDisposed ? "The Lua runtime has been disposed." : "stale binding function");
        }
        catch (Exception) { return 0; }
    }

    internal static string FailureText(Exception e) => e switch
    {
        ScriptCallException or LuaScriptException or ScriptArgumentException => e.Message,
        _ => e.GetType().Name + ": " + e.Message,
    };

    static int Failure(KeraLua.Lua l, string message)
    {
        l.SetTop(0);
        l.PushLightUserData(FailureMark);
        l.PushString(message);
        return 2;
    }

    int CollectObject(IntPtr state)
    {
        try
        {
            var l = state == _mainHandle ? _main : KeraLua.Lua.FromIntPtr(state);
            IntPtr block = l.ToUserData(1);
            if (block != IntPtr.Zero) Objects.Release(Marshal.ReadInt32(block));
        }
        catch (Exception) { /* a collector callback has nobody to report to */ }
        return 0;
    }

    int ObjectsEqual(IntPtr state)
    {
        var l = state == _mainHandle ? _main : KeraLua.Lua.FromIntPtr(state);
        bool equal = false;
        try
        {
            var a = ObjectAt(l, 1);
            var b = ObjectAt(l, 2);
            equal = ReferenceEquals(a, b) || (a != null && a.Equals(b));
        }
        catch (Exception) { equal = false; }
        l.PushBoolean(equal);
        return 1;
    }

    int ObjectText(IntPtr state)
    {
        var l = state == _mainHandle ? _main : KeraLua.Lua.FromIntPtr(state);
        string text;
        try
        {
            var o = ObjectAt(l, 1);
            text = o == null ? "userdata" : Classes.IsAccessible(o.GetType()) ? o.ToString() ?? Classes.DisplayName(o.GetType()) : Classes.DisplayName(o.GetType());
        }
        catch (Exception) { text = "userdata"; }
        l.PushString(text);
        return 1;
    }

    /// <summary>Pushes a callable as a C closure over the dispatch callback.</summary>
    internal void PushCallable(KeraLua.Lua l, IScriptCallable callable)
    {
        if (!_slotOf.TryGetValue(callable, out int slot))
        {
            slot = _slots.Count;
            _slots.Add(callable);
            _slotOf[callable] = slot;
        }
        IntPtr state = l.Handle;
        LuaNative.lua_pushinteger(state, slot);
        LuaNative.lua_pushlightuserdata(state, _self);
        unsafe { LuaNative.lua_pushcclosure(state, &DispatchEntry, 2); }
    }

    /// <summary>Pushes a callable wrapped for Lua (so that its failures raise); arity -1 for variadic.</summary>
    internal void PushWrapped(KeraLua.Lua l, IScriptCallable callable, int arity)
    {
        int handler = PushHandler(l);
        l.RawGetInteger(LuaRegistry.Index, _wrapRef);
        PushCallable(l, callable);
        l.PushInteger(arity);
        Call(l, handler, 2, 1);
        l.Remove(handler);
    }

    // Member lookup for the Lua-side metatables: (typeId, key, isStatic) -> kind, a, b, arity.
    int ResolveMember(ScriptCall c)
    {
        var l = c.State;
        int typeId = (int)l.ToInteger(1);
        bool isStatic = l.ToBoolean(3);
        if (l.Type(2) != LuaType.String) { l.PushInteger(0); return 1; }
        string key = l.ToString(2, false);
        var members = Classes.MembersOf(Classes.TypeById(typeId));
        ScriptMember? member = isStatic
            ? key == ".ctor" ? members.Constructors : members.Static(key)
            : key == ScriptListOps.ItemKey ? members.Indexer : members.Instance(key);
        switch (member)
        {
            case ScriptMethodGroup g:
                l.PushInteger(1);
                PushCallable(l, g);
                l.PushNil();
                l.PushInteger(g.Arity);
                return 4;
            case ScriptProperty p:
                l.PushInteger(2);
                if (p.Getter != null) PushCallable(l, p.Getter); else l.PushNil();
                if (p.Setter != null) PushCallable(l, p.Setter); else l.PushNil();
                return 3;
            case ScriptConstant k:
                l.PushInteger(3);
                PushAny(l, k.Value);
                return 2;
            default:
                l.PushInteger(0);
                return 1;
        }
    }
}
