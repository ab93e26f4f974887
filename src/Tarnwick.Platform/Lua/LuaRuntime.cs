using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// One sandboxed Lua 5.4 state with the binding to the registered classes (the global <c>CS</c>), the
/// host's module searcher and the modules "socket.core", "socket" and "pb". Main thread only.
/// <para>
/// Safety rules, kept everywhere in this folder: no .NET exception leaves a callback that Lua calls (the one
/// dispatch callback catches everything and returns the failure as values to a Lua-side wrapper, which
/// raises); callbacks use only raw, non-raising API calls; every call from .NET into Lua is a protected call.
/// </para>
/// </summary>
public sealed class LuaRuntime : IDisposable
{
    /// <summary>The light userdata a callback returns first to report a failure; nothing else produces one.</summary>
    internal static readonly IntPtr FailureMark = new(0x7A5E);

    readonly KeraLua.Lua _main;
    readonly IntPtr _mainHandle;
    readonly int _ownerThread = Environment.CurrentManagedThreadId;
    KeraLua.Lua _current;

    // Native code holds the thunks of these delegates: they live as long as the runtime.
    readonly KeraLua.LuaFunction _dispatch;
    readonly KeraLua.LuaFunction _collect;
    readonly KeraLua.LuaFunction _equals;
    readonly KeraLua.LuaFunction _toText;

    readonly List<IScriptCallable> _slots = [];
    readonly Dictionary<IScriptCallable, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    readonly List<LuaModuleLoader> _loaders = [];
    readonly ConcurrentQueue<int> _released = new();
    readonly int _bootRef, _tracebackRef, _cacheRef, _metasRef, _classIdsRef, _classByIdRef, _getRef, _setRef, _lenRef, _callRef, _wrapRef, _newMetaRef;
    int _active;
    bool _closePending;
    ScriptTable? _globals;

    public LuaRuntime(LuaClassRegistry? classes = null)
    {
        Classes = classes ?? new LuaClassRegistry();
        _dispatch = Dispatch;
        _collect = CollectObject;
        _equals = ObjectsEqual;
        _toText = ObjectText;

        _main = new KeraLua.Lua(openLibs: false) { Encoding = Encoding.UTF8 };
        _mainHandle = _main.Handle;
        _current = _main;
        _main.OpenBasicLibrary();
        _main.OpenPackageLibrary();
        _main.OpenCoroutineLibrary();
        _main.OpenTableLibrary();
        _main.OpenStringLibrary();
        _main.OpenMathLibrary();
        _main.OpenUTF8Library();
        _main.OpenOSLibrary();
        _main.OpenDebugLibrary(); // only long enough for the bootstrap to keep debug.traceback
        _main.SetTop(0);

        var l = _main;
        if (l.LoadBuffer(Encoding.UTF8.GetBytes(LuaBootstrap.Source), LuaBootstrap.ChunkName, "t") != LuaStatus.OK)
            throw new InvalidOperationException("binding bootstrap: " + l.ToString(-1, false));
        PushCallable(l, new RawFunction(ResolveMember));
        l.PushCFunction(_collect);
        l.PushCFunction(_equals);
        l.PushCFunction(_toText);
        PushCallable(l, new RawFunction(c => { Log.Info(LuaMarshal.ReadString(c, 1) ?? ""); return 0; }));
        l.PushLightUserData(FailureMark);
        if (l.PCall(6, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("binding bootstrap: " + l.ToString(-1, false));
        _bootRef = l.Ref(LuaRegistry.Index);

        _tracebackRef = RefBootField("traceback");
        _classIdsRef = RefBootField("classIds");
        _classByIdRef = RefBootField("classById");
        _wrapRef = RefBootField("wrap");
        _newMetaRef = RefBootField("newInstanceMeta");
        _getRef = RefBootField("get");
        _setRef = RefBootField("set");
        _lenRef = RefBootField("len");
        _callRef = RefBootField("call");

        l.CreateTable(0, 0);
        l.CreateTable(0, 1);
        l.PushString("__mode");
        l.PushString("v");
        l.RawSet(-3);
        l.SetMetaTable(-2);
        _cacheRef = l.Ref(LuaRegistry.Index);
        l.CreateTable(0, 0);
        _metasRef = l.Ref(LuaRegistry.Index);

        InstallSearcher();
        InstallModules();
        InstallClasses();
    }

    /// <summary>The classes the scripts see through <c>CS</c>.</summary>
    public LuaClassRegistry Classes { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The global table.</summary>
    public ScriptTable Globals
    {
        get
        {
            if (_globals != null) return _globals;
            var l = Enter();
            int entryTop = l.GetTop();
            try
            {
                l.PushGlobalTable();
                _globals = TableAt(l, -1);
                l.Pop(1);
                return _globals;
            }
            finally { Exit(l, entryTop); }
        }
    }

    /// <summary>The number of .NET objects the scripts currently hold.</summary>
    internal int HeldObjects => Objects.Count;

    internal LuaObjectTable Objects { get; } = new();

    // ---------------------------------------------------------------- public operations

    /// <summary>Adds a module loader: given a module name, it gives the script's bytes (or null) and may rewrite the name.</summary>
    public void AddLoader(LuaModuleLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        EnsureUsable();
        _loaders.Add(loader);
    }

    /// <summary>Removes every loader added with <see cref="AddLoader"/>; later requires find nothing new.</summary>
    public void RemoveLoaders()
    {
        EnsureUsable();
        _loaders.Clear();
    }

    /// <summary>Runs a chunk of Lua text and returns its results. A binary chunk is refused.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName);
    }

    /// <summary>Runs a chunk given as bytes (UTF-8 text; a byte-order mark is skipped).</summary>
    public object?[] DoBuffer(byte[] chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var l = Enter();
        int entryTop = l.GetTop();
        try
        {
            int handler = PushHandler(l);
            if (l.LoadBuffer(WithoutByteOrderMark(chunk), chunkName, "t") != LuaStatus.OK)
            {
                string message = ErrorText(l, -1);
                l.SetTop(handler - 1);
                throw new LuaScriptException(message);
            }
            Call(l, handler, 0, -1);
            var results = ReadResults(l, handler);
            l.SetTop(handler - 1);
            return results;
        }
        finally { Exit(l, entryTop); }
    }

    /// <summary>A new empty table.</summary>
    public ScriptTable NewTable()
    {
        var l = Enter();
        int entryTop = l.GetTop();
        try
        {
            l.CreateTable(0, 0);
            var t = TableAt(l, -1);
            l.Pop(1);
            return t;
        }
        finally { Exit(l, entryTop); }
    }

    /// <summary>A new table holding <paramref name="items"/> at 1, 2, 3, ...</summary>
    public ScriptTable NewArray(IEnumerable<object?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var list = items as IReadOnlyCollection<object?> ?? items.ToList();
        var l = Enter();
        int entryTop = l.GetTop();
        try
        {
            l.CreateTable(list.Count, 0);
            int k = 0;
            foreach (var item in list)
            {
                PushAny(l, item);
                l.RawSetInteger(-2, ++k);
            }
            var t = TableAt(l, -1);
            l.Pop(1);
            return t;
        }
        finally { Exit(l, entryTop); }
    }

    /// <summary>Runs a full garbage collection of the Lua state (objects Lua no longer holds are let go).</summary>
    public void CollectGarbage()
    {
        var l = Enter();
        int entryTop = l.GetTop();
        try { l.GarbageCollector(LuaGC.Collect, 0); }
        finally { Exit(l, entryTop); }
    }

    /// <summary>
    /// Closes the state. Every script reference into it fails from now on with a clear error. Called from
    /// inside a script call, the state is closed when that call has returned.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _globals = null;
        if (_active > 0) { _closePending = true; return; }
        Close();
    }

    void Close()
    {
        _closePending = false;
        _main.Close();
        Objects.Clear();
        _slots.Clear();
        _slotOf.Clear();
        _loaders.Clear();
    }

    // ---------------------------------------------------------------- entering and calling

    internal void EnsureUsable()
    {
        if (IsDisposed)
            throw new ObjectDisposedException(nameof(LuaRuntime), "The Lua runtime has been disposed; its scripts and script references can no longer be used.");
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("The Lua runtime is used only from the thread that created it.");
    }

    /// <summary>Starts a use of the state from .NET; pair with <see cref="Exit"/> in a finally block.</summary>
    internal KeraLua.Lua Enter()
    {
        EnsureUsable();
        while (_released.TryDequeue(out int r)) _main.Unref(LuaRegistry.Index, r);
        _active++;
        return _current;
    }

    /// <summary>Ends a use of the state: the stack goes back to where the use found it.</summary>
    internal void Exit(KeraLua.Lua l, int top)
    {
        if (!IsDisposed || _closePending) l.SetTop(top);
        if (--_active == 0 && _closePending) Close();
    }

    /// <summary>Pushes the traceback handler and returns its stack index: the base of a protected call.</summary>
    internal int PushHandler(KeraLua.Lua l)
    {
        l.RawGetInteger(LuaRegistry.Index, _tracebackRef);
        return l.GetTop();
    }

    /// <summary>
    /// Calls the function above <paramref name="handler"/> with its <paramref name="args"/> in protected mode.
    /// On failure the stack is cut back below the handler and the error is thrown with its traceback.
    /// </summary>
    internal void Call(KeraLua.Lua l, int handler, int args, int results)
    {
        if (l.PCall(args, results, handler) == LuaStatus.OK) return;
        string message = ErrorText(l, -1);
        l.SetTop(handler - 1);
        throw new LuaScriptException(message);
    }

    /// <summary>Pushes a bootstrap helper (get, set, len, call) by its reference.</summary>
    internal void PushHelper(KeraLua.Lua l, ScriptHelper helper) => l.RawGetInteger(LuaRegistry.Index, helper switch
    {
        ScriptHelper.Get => _getRef,
        ScriptHelper.Set => _setRef,
        ScriptHelper.Length => _lenRef,
        _ => _callRef,
    });

    internal object?[] ReadResults(KeraLua.Lua l, int handler)
    {
        int n = l.GetTop() - handler;
        if (n <= 0) return [];
        var results = new object?[n];
        for (int i = 0; i < n; i++) results[i] = ReadAny(l, handler + 1 + i);
        return results;
    }

    internal static string ErrorText(KeraLua.Lua l, int index) =>
        l.Type(index) == LuaType.String ? l.ToString(index, false) : "(error object is a " + l.TypeName(l.Type(index)) + " value)";

    static byte[] WithoutByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    // ---------------------------------------------------------------- callbacks from Lua

    /// <summary>
    /// The one entry from Lua into .NET. Upvalue 1 is the slot of the callable. Never throws and never raises:
    /// a failure is returned as (failure mark, message) for the Lua-side wrapper to raise.
    /// </summary>
    int Dispatch(IntPtr state)
    {
        var l = state == _mainHandle ? _main : KeraLua.Lua.FromIntPtr(state);
        var saved = _current;
        _current = l;
        _active++;
        try
        {
            if (IsDisposed) return Failure(l, "The Lua runtime has been disposed.");
            int slot = (int)l.ToInteger(KeraLua.Lua.UpValueIndex(1));
            var target = (uint)slot < (uint)_slots.Count ? _slots[slot] : null;
            if (target == null) return Failure(l, "stale binding function");
            return target.Invoke(new ScriptCall(this, l, l.GetTop()));
        }
        catch (Exception e)
        {
            return Failure(l, FailureText(e));
        }
        finally
        {
            _active--;
            _current = saved;
        }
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
        l.PushInteger(slot);
        l.PushCClosure(_dispatch, 1);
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

    // ---------------------------------------------------------------- values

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
        if (Environment.CurrentManagedThreadId == _ownerThread) _main.Unref(LuaRegistry.Index, reference);
        else _released.Enqueue(reference);
    }

    internal void ReleaseLater(int reference)
    {
        if (!IsDisposed) _released.Enqueue(reference);
    }

    // ---------------------------------------------------------------- set-up

    int RefBootField(string name)
    {
        PushBootField(_main, name);
        return _main.Ref(LuaRegistry.Index);
    }

    void PushBootField(KeraLua.Lua l, string name)
    {
        l.RawGetInteger(LuaRegistry.Index, _bootRef);
        l.PushString(name);
        l.RawGet(-2);
        l.Remove(-2);
    }

    static void RawSetField(KeraLua.Lua l, int table, string name)
    {
        table = l.AbsIndex(table);
        l.PushString(name);
        l.Insert(-2);
        l.RawSet(table);
    }

    void InstallSearcher()
    {
        var l = _main;
        int handler = PushHandler(l);
        PushBootField(l, "setSearcher");
        PushCallable(l, new RawFunction(FindModule));
        Call(l, handler, 1, 0);
        l.SetTop(handler - 1);
    }

    int FindModule(ScriptCall c)
    {
        string name = LuaMarshal.ReadString(c, 1) ?? "";
        foreach (var loader in _loaders.ToArray())
        {
            string key = name;
            var bytes = loader(ref key);
            if (bytes == null) continue;
            c.State.PushBuffer(WithoutByteOrderMark(bytes));
            c.State.PushString(key);
            return 2;
        }
        c.State.PushNil();
        c.State.PushString(name);
        return 2;
    }

    void InstallModules()
    {
        var l = _main;
        l.PushString("_LOADED");
        l.RawGet(LuaRegistry.Index);
        foreach (var (name, module) in LuaModules.Create())
        {
            PushModule(l, module);
            RawSetField(l, -2, name);
        }
        l.Pop(1);
    }

    void PushModule(KeraLua.Lua l, IReadOnlyDictionary<string, IScriptCallable> functions)
    {
        l.CreateTable(0, functions.Count);
        foreach (var (name, fn) in functions)
        {
            PushWrapped(l, fn, -1);
            RawSetField(l, -2, name);
        }
    }

    void InstallClasses()
    {
        var l = _main;
        int handler = PushHandler(l);
        PushBootField(l, "buildCS");
        var classes = Classes.Classes;
        l.CreateTable(classes.Count * 2, 0);
        int k = 0;
        foreach (var cls in classes)
        {
            l.PushString(cls.Path);
            l.RawSetInteger(-2, ++k);
            l.PushInteger(Classes.TypeId(cls.Type));
            l.RawSetInteger(-2, ++k);
        }
        Call(l, handler, 1, 1);
        l.PushGlobalTable();
        l.Insert(-2);
        RawSetField(l, -2, "CS");
        l.SetTop(handler - 1);
    }
}
