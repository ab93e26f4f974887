using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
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
public sealed partial class LuaRuntime : IDisposable
{
    /// <summary>The light userdata a callback returns first to report a failure; nothing else produces one.</summary>
    internal static readonly IntPtr FailureMark = new(0x7A5E);

    readonly KeraLua.Lua _main;
    readonly IntPtr _mainHandle;
    readonly Thread _ownerThread = Thread.CurrentThread;
    KeraLua.Lua _current;

    // Every dispatch closure carries this weak handle, through which the static entry finds its runtime;
    // freed when the state closes.
    GCHandle _selfHandle;
    readonly IntPtr _self;

    // Native code holds the thunks of these delegates: they live as long as the runtime.
    readonly KeraLua.LuaFunction _collect;
    readonly KeraLua.LuaFunction _equals;
    readonly KeraLua.LuaFunction _toText;

    readonly List<IScriptCallable> _slots = [];
    readonly Dictionary<IScriptCallable, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    readonly List<LuaModuleLoader> _loaders = [];
    readonly ConcurrentQueue<int> _released = new();
    readonly int _bootRef, _tracebackRef, _cacheRef, _metasRef, _classIdsRef, _classByIdRef, _getRef, _setRef, _lenRef, _callRef, _wrapRef, _newMetaRef;
    readonly Dictionary<(IntPtr, Type), WeakReference<Delegate>> _delegates = [];
    int _delegatePruneAt = 64;
    int _active;
    int _pendingReleases;
    bool _closePending;
    ScriptTable? _globals;

    public LuaRuntime(LuaClassRegistry? classes = null)
    {
        Classes = classes ?? new LuaClassRegistry();
        _selfHandle = GCHandle.Alloc(this, GCHandleType.Weak);
        _self = GCHandle.ToIntPtr(_selfHandle);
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
        l.SetTop(0);
        PushHandler(l); // stays at HandlerSlot for the life of the state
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
            using var scope = Enter();
            var l = scope.State;
            l.PushGlobalTable();
            _globals = TableAt(l, -1);
            l.Pop(1);
            return _globals;
        }
    }

    /// <summary>The number of .NET objects the scripts currently hold.</summary>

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
        using var scope = Enter();
        var l = scope.State;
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

    /// <summary>A new empty table.</summary>
    public ScriptTable NewTable()
    {
        using var scope = Enter();
        var l = scope.State;
        l.CreateTable(0, 0);
        var t = TableAt(l, -1);
        l.Pop(1);
        return t;
    }

    /// <summary>A new table holding <paramref name="items"/> at 1, 2, 3, ...</summary>
    public ScriptTable NewArray(IEnumerable<object?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var list = items as IReadOnlyCollection<object?> ?? items.ToList();
        using var scope = Enter();
        var l = scope.State;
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

    /// <summary>Runs a full garbage collection of the Lua state (objects Lua no longer holds are let go).</summary>
    public void CollectGarbage()
    {
        using var scope = Enter();
        scope.State.GarbageCollector(LuaGC.Collect, 0);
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

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Close()
    {
        _closePending = false;
        _main.Close();
        _selfHandle.Free();
        Objects.Clear();
        _delegates.Clear();
        _slots.Clear();
        _slotOf.Clear();
        _loaders.Clear();
    }

    // ---------------------------------------------------------------- entering and calling

    // Small enough to inline into every use: the throws live in RefuseUse. The thread is compared by
    // reference, since reading the managed thread id costs several times more on the per-frame path.
    internal void EnsureUsable()
    {
        if (IsDisposed || !ReferenceEquals(Thread.CurrentThread, _ownerThread)) RefuseUse();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void RefuseUse()
    {
        if (IsDisposed)
            throw new ObjectDisposedException(nameof(LuaRuntime), "The Lua runtime has been disposed; its scripts and script references can no longer be used.");
        throw new InvalidOperationException("The Lua runtime is used only from the thread that created it.");
    }

    /// <summary>
    /// Starts a use of the state from .NET; the use ends when the scope is disposed. A caller that restores
    /// the stack itself on every path (the per-frame call) passes <paramref name="restore"/> false and skips
    /// reading the top.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal LuaScope Enter(bool restore = true)
    {
        EnsureUsable();
        if (_pendingReleases != 0) DrainReleases();
        _active++;
        return new LuaScope(this, _current, restore);
    }

    /// <summary>
    /// True inside a use of the state made from plain .NET code (not from a script call): the main
    /// thread's stack then holds just the traceback handler at <see cref="HandlerSlot"/>.
    /// </summary>
    internal bool AtTopLevel => _active == 1 && ReferenceEquals(_current, _main);

    /// <summary>Where the main thread keeps its traceback handler between calls.</summary>
    internal const int HandlerSlot = 1;

    /// <summary>The main thread's stack top: <see cref="HandlerSlot"/> whenever no use of the state is in progress.</summary>
    internal int MainStackTop
    {
        get
        {
            EnsureUsable();
            return LuaNative.lua_gettop(_mainHandle);
        }
    }


    void DrainReleases()
    {
        while (_released.TryDequeue(out int r))
        {
            Interlocked.Decrement(ref _pendingReleases);
            _main.Unref(LuaRegistry.Index, r);
        }
    }

    /// <summary>Ends a use of the state (see <see cref="LuaScope"/>): the stack goes back to where the use found it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Exit(KeraLua.Lua l, int top)
    {
        // Most uses have cleaned up after themselves; reading the top is cheaper than setting it.
        if (top != LuaScope.Balanced && (!IsDisposed || _closePending) && LuaNative.lua_gettop(l.Handle) != top) l.SetTop(top);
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
        throw Failed(l, handler - 1);
    }

    /// <summary>The error on top of the stack as an exception; the stack goes back to <paramref name="top"/>.</summary>
    internal static LuaScriptException Failed(KeraLua.Lua l, int top)
    {
        string message = ErrorText(l, -1);
        l.SetTop(top);
        return new LuaScriptException(message);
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
}
