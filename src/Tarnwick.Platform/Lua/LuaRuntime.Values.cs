using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Lua;

/// <summary>Values between the Lua stack and .NET: pushing objects with their metatables, reading them back, references.</summary>
public sealed partial class LuaRuntime
{
    /// <summary>Pushes any .NET value as its Lua counterpart. Never raises.</summary>
    internal void PushAny(KeraLua.Lua l, object? value)
    {
        switch (value)
        {
            case null: l.PushNil(); return;
            case bool b: l.PushBoolean(b); return;
            case string s: l.PushString(s); return;
            case byte[] bytes: l.PushBuffer(bytes); return;
            case int i: l.PushInteger(i); return;
            case long i: l.PushInteger(i); return;
            case double d: l.PushNumber(d); return;
            case float f: l.PushNumber(f); return;
            case short or ushort or sbyte or byte or uint or char:
                l.PushInteger(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            case ulong u:
                if (u <= long.MaxValue) l.PushInteger((long)u); else l.PushNumber(u);
                return;
            case decimal m: l.PushNumber((double)m); return;
            case Enum e: l.PushInteger(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case ScriptReference r: PushReference(l, r); return;
            case Type t: PushClass(l, t); return;
            case EngineObject { IsAlive: false }: l.PushNil(); return; // a destroyed object reads as absent
            default: PushObject(l, value); return;
        }
    }

    void PushReference(KeraLua.Lua l, ScriptReference r)
    {
        if (r.IsDisposed || !ReferenceEquals(r.Runtime, this))
            throw new ScriptCallException(r.IsDisposed ? "a disposed script reference cannot be passed to Lua"
                                                       : "a script reference of another Lua runtime cannot be passed here");
        l.RawGetInteger(LuaRegistry.Index, r.Reference);
    }

    void PushClass(KeraLua.Lua l, Type t)
    {
        if (Classes.ClassOf(t) == null) { l.PushNil(); return; }
        l.RawGetInteger(LuaRegistry.Index, _classByIdRef);
        l.RawGetInteger(-1, Classes.TypeId(t));
        l.Remove(-2);
    }

    void PushObject(KeraLua.Lua l, object o)
    {
        var type = o.GetType();
        bool identity = !type.IsValueType;
        if (identity && Objects.TryGetId(o, out int known))
        {
            l.RawGetInteger(LuaRegistry.Index, _cacheRef);
            if (l.RawGetInteger(-1, known) == LuaType.UserData) { l.Remove(-2); return; }
            l.Pop(2);
        }
        int id = Objects.Add(o, identity);
        IntPtr block = l.NewUserData(sizeof(int));
        Marshal.WriteInt32(block, id);
        PushMetatable(l, type);
        l.SetMetaTable(-2);
        if (identity)
        {
            l.RawGetInteger(LuaRegistry.Index, _cacheRef);
            l.PushCopy(-2);
            l.RawSetInteger(-2, id);
            l.Pop(1);
        }
    }

    void PushMetatable(KeraLua.Lua l, Type type)
    {
        int typeId = Classes.TypeId(type);
        l.RawGetInteger(LuaRegistry.Index, _metasRef);
        if (l.RawGetInteger(-1, typeId) == LuaType.Table) { l.Remove(-2); return; }
        l.Pop(1);
        var members = Classes.MembersOf(type);
        int handler = PushHandler(l);
        l.RawGetInteger(LuaRegistry.Index, _newMetaRef);
        l.PushInteger(typeId);
        l.PushString(members.DisplayName);
        l.PushBoolean(members.ListElement != null);
        Call(l, handler, 3, 1);
        l.Remove(handler);
        l.PushCopy(-1);
        l.RawSetInteger(-3, typeId);
        l.Remove(-2);
    }

    /// <summary>The .NET object of the userdata at <paramref name="index"/>, or null for anything else.</summary>
    internal object? ObjectAt(KeraLua.Lua l, int index)
    {
        if (l.Type(index) != LuaType.UserData) return null;
        IntPtr block = l.ToUserData(index);
        return block == IntPtr.Zero ? null : Objects.Get(Marshal.ReadInt32(block));
    }

    /// <summary>The type of the class table (<c>CS.X</c>) at <paramref name="index"/>, or null.</summary>
    internal Type? ClassAt(KeraLua.Lua l, int index)
    {
        if (l.Type(index) != LuaType.Table) return null;
        index = l.AbsIndex(index);
        l.RawGetInteger(LuaRegistry.Index, _classIdsRef);
        l.PushCopy(index);
        bool found = l.RawGet(-2) == LuaType.Number;
        int id = found ? (int)l.ToInteger(-1) : 0;
        l.Pop(2);
        return found ? Classes.TypeById(id) : null;
    }

    /// <summary>Reads any Lua value as a .NET value (integers as long, floats as double, tables and functions as references).</summary>
    internal object? ReadAny(KeraLua.Lua l, int index) => l.Type(index) switch
    {
        LuaType.Boolean => l.ToBoolean(index),
        LuaType.Number => l.IsInteger(index) ? (object)l.ToInteger(index) : l.ToNumber(index),
        LuaType.String => l.ToString(index, false),
        LuaType.Table => TableAt(l, index),
        LuaType.Function => FunctionAt(l, index),
        LuaType.UserData => ObjectAt(l, index),
        LuaType.Thread => new LuaRoutine(this, ThreadRefAt(l, index)),
        _ => null,
    };

    internal ScriptTable TableAt(KeraLua.Lua l, int index)
    {
        IntPtr identity = l.ToPointer(index);
        l.PushCopy(index);
        return new ScriptTable(this, l.Ref(LuaRegistry.Index), identity);
    }

    /// <summary>
    /// The delegate of type <typeparamref name="T"/> for the function at <paramref name="index"/>: the same
    /// Lua function gives the same delegate while that delegate lives, so a script can remove a listener
    /// it added.
    /// </summary>
    internal T DelegateFor<T>(KeraLua.Lua l, int index) where T : Delegate
    {
        var key = (l.ToPointer(index), typeof(T));
        if (_delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var known)) return (T)known;
        var created = ScriptDelegates.Create<T>(FunctionAt(l, index));
        if (_delegates.Count >= _delegatePruneAt) PruneDelegates();
        _delegates[key] = new WeakReference<Delegate>(created);
        return created;
    }

    void PruneDelegates()
    {
        foreach (var (key, weak) in _delegates.ToArray())
            if (!weak.TryGetTarget(out _)) _delegates.Remove(key);
        _delegatePruneAt = Math.Max(64, _delegates.Count * 2);
    }

    internal ScriptFunction FunctionAt(KeraLua.Lua l, int index)
    {
        IntPtr identity = l.ToPointer(index);
        l.PushCopy(index);
        return new ScriptFunction(this, l.Ref(LuaRegistry.Index), identity);
    }

    internal int ThreadRefAt(KeraLua.Lua l, int index)
    {
        l.PushCopy(index);
        return l.Ref(LuaRegistry.Index);
    }

    /// <summary>A new coroutine that will run the function at <paramref name="index"/>; returns its reference.</summary>
    internal int NewThreadRef(KeraLua.Lua l, int index)
    {
        index = l.AbsIndex(index);
        var thread = l.NewThread();
        l.PushCopy(index);
        l.XMove(thread, 1);
        return l.Ref(LuaRegistry.Index);
    }

    /// <summary>Lets go of a registry reference: at once on the owner thread, else at the next entry.</summary>
    internal void Release(int reference)
    {
        if (IsDisposed) return;
        if (ReferenceEquals(Thread.CurrentThread, _ownerThread)) _main.Unref(LuaRegistry.Index, reference);
        else ReleaseLater(reference);
    }

    internal void ReleaseLater(int reference)
    {
        if (IsDisposed) return;
        _released.Enqueue(reference);
        Interlocked.Increment(ref _pendingReleases);
    }
}
