using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// A reference to a Lua table. Indexing goes through the table's metamethods in a protected call
/// (<see cref="Get"/>, <see cref="Set"/>, <see cref="Length"/>); the raw forms and the traversal do not.
/// Traversal follows Lua's <c>next</c> order.
/// </summary>
public sealed class ScriptTable : ScriptReference
{
    internal ScriptTable(LuaRuntime runtime, int reference, IntPtr identity) : base(runtime, reference, identity) { }

    public object? this[object key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    /// <summary><c>t[key]</c>, metamethods included.</summary>
    public object? Get(object key) => Get<object?>(key);

    /// <summary><c>t[key]</c> converted to <typeparamref name="T"/> (nil gives the default value).</summary>
    public T Get<T>(object key) => Read<T>(key, raw: false);

    /// <summary><c>t[key] = value</c>, metamethods included.</summary>
    public void Set(object key, object? value) => Write(key, value, raw: false);

    public object? RawGet(object key) => Read<object?>(key, raw: true);

    public T RawGet<T>(object key) => Read<T>(key, raw: true);

    public void RawSet(object key, object? value) => Write(key, value, raw: true);

    T Read<T>(object key, bool raw)
    {
        ArgumentNullException.ThrowIfNull(key);
        using var scope = Enter();
        var l = scope.State;
        int handler = Runtime.PushHandler(l);
        if (!raw) Runtime.PushHelper(l, ScriptHelper.Get);
        Push(l);
        Runtime.PushAny(l, key);
        if (raw) l.RawGet(-2);
        else Runtime.Call(l, handler, 2, 1);
        try
        {
            return LuaValue<T>.Read(new ScriptCall(Runtime, l, l.GetTop()), l.GetTop());
        }
        catch (ScriptArgumentException e)
        {
            throw new LuaScriptException("field '" + key + "': " + e.Message);
        }
    }

    void Write(object key, object? value, bool raw)
    {
        ArgumentNullException.ThrowIfNull(key);
        using var scope = Enter();
        var l = scope.State;
        int handler = Runtime.PushHandler(l);
        if (!raw) Runtime.PushHelper(l, ScriptHelper.Set);
        Push(l);
        Runtime.PushAny(l, key);
        // A raw set of a nil or NaN key would raise outside any protected call.
        if (raw && (l.Type(-1) == LuaType.Nil || l.Type(-1) == LuaType.Number && double.IsNaN(l.ToNumber(-1))))
            throw new ArgumentException("nil and NaN cannot be table keys.", nameof(key));
        Runtime.PushAny(l, value);
        if (raw) l.RawSet(-3);
        else Runtime.Call(l, handler, 3, 0);
    }

    /// <summary><c>#t</c>, metamethods included.</summary>
    public long Length
    {
        get
        {
            using var scope = Enter();
            var l = scope.State;
            int handler = Runtime.PushHandler(l);
            Runtime.PushHelper(l, ScriptHelper.Length);
            Push(l);
            Runtime.Call(l, handler, 1, 1);
            long n = l.Type(-1) == LuaType.Number ? l.ToInteger(-1) : 0;
            l.SetTop(handler - 1);
            return n;
        }
    }

    /// <summary>The keys, in traversal order.</summary>
    public IReadOnlyList<object> Keys => Pairs().Select(p => p.Key).ToList();

    /// <summary>Every key and value, in <c>next</c> order (a snapshot; raw, without metamethods).</summary>
    public IReadOnlyList<KeyValuePair<object, object?>> Pairs()
    {
        using var scope = Enter();
        var l = scope.State;
        int top = scope.Top;
        Push(l);
        var pairs = new List<KeyValuePair<object, object?>>();
        l.PushNil();
        while (l.Next(top + 1))
        {
            var key = Runtime.ReadAny(l, -2)!;
            pairs.Add(new(key, Runtime.ReadAny(l, -1)));
            l.Pop(1);
        }
        return pairs;
    }

    /// <summary>The function stored under <paramref name="name"/>, or null when there is none.</summary>
    public ScriptFunction? GetFunction(string name) => Get(name) as ScriptFunction;

    /// <summary>The table stored under <paramref name="name"/>, or null when there is none.</summary>
    public ScriptTable? GetTable(string name) => Get(name) as ScriptTable;

    /// <summary>A new <typeparamref name="T"/> filled from the table's fields of the same names.</summary>
    public T ToRecord<T>() where T : new()
    {
        using var scope = Enter();
        var l = scope.State;
        int top = scope.Top;
        Push(l);
        try
        {
            return (T)RecordMapper.Map(new ScriptCall(Runtime, l, top + 1), top + 1, typeof(T));
        }
        catch (ScriptArgumentException e)
        {
            throw new LuaScriptException(typeof(T).Name + " from a script table: " + e.Message);
        }
    }
}
