/*
 * Turns a Lua stack slot into a .NET value by building a typed delegate for the target type.
 * CreateReader takes a direct reader from LuaMarshal when there is one, else picks a special
 * reader, a collection builder or ReadObject, so that reflection is spent when the delegate is
 * made and not on each read. Collections convert their elements through LuaValue<T>.Read, which
 * lets them nest. The shape cache serves both reader creation and AcceptsTable, which
 * LuaMarshal.FitFor uses to score overloads.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// Readers for the types that are not plain numbers or strings: nullable values, enums, script references,
/// delegates, routines, arrays, lists, dictionaries, records filled from tables by field name, and objects
/// handed out earlier.
/// </summary>
internal static class LuaConverters
{
    public static Func<ScriptCall, int, T> CreateReader<T>()
    {
        var t = typeof(T);
        // Comes first so that byte[] gets ReadBytes, which takes a Lua string, and not the array
        // builder below.
        if (LuaMarshal.HasReader(t))
            return (Func<ScriptCall, int, T>)LuaMarshal.ReaderOf(t).CreateDelegate(typeof(Func<ScriptCall, int, T>));
        // Only the exact type IEnumerator becomes a routine; a class that implements it falls
        // through to ReadObject.
        string? name =
            Nullable.GetUnderlyingType(t) != null ? nameof(ReadNullable) :
            t.IsEnum ? nameof(ReadEnum) :
            t == typeof(ScriptTable) ? nameof(ReadTable) :
            t == typeof(ScriptFunction) ? nameof(ReadFunction) :
            t == typeof(Type) ? nameof(ReadType) :
            typeof(Delegate).IsAssignableFrom(t) ? nameof(ReadDelegate) :
            t == typeof(IEnumerator) ? nameof(ReadRoutine) :
            null;
        if (name != null)
        {
            // The lookup is by name among non-public static methods, so making one of these
            // readers public or overloading it would break it at run time.
            var m = typeof(LuaConverters).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;
            // ReadNullable is closed over the inner type: for int? it becomes ReadNullable<int>,
            // whose result is int? again. The enum and delegate readers are closed over T itself.
            if (name == nameof(ReadNullable)) m = m.MakeGenericMethod(Nullable.GetUnderlyingType(t)!);
            else if (m.IsGenericMethodDefinition) m = m.MakeGenericMethod(t);
            return (Func<ScriptCall, int, T>)m.CreateDelegate(typeof(Func<ScriptCall, int, T>));
        }
        if (CollectionShape(t) is { } shape)
        {
            var fill = shape.Build;
            return (c, i) => ReadCollection<T>(c, i, fill);
        }
        return ReadObject<T>;
    }

    /// <summary>True when a table can become a value of this type (collections and records).</summary>
    public static bool AcceptsTable(Type t) => CollectionShape(t) != null || RecordMapper.CanMap(t);

    /// <summary>
    /// Anything but nil goes to the inner reader, so a value of the wrong type still throws instead
    /// of becoming null.
    /// </summary>
    static T? ReadNullable<T>(ScriptCall c, int i) where T : struct =>
        c.TypeAt(i) is LuaType.Nil or LuaType.None ? null : LuaValue<T>.Read(c, i);

    static T ReadEnum<T>(ScriptCall c, int i) where T : struct, Enum
    {
        // An enum boxed earlier comes back as userdata and must be of exactly this enum type; nil
        // is refused.
        if (c.TypeAt(i) == LuaType.UserData && c.Runtime.ObjectAt(c.State, i) is T boxed) return boxed;
        if (c.TypeAt(i) != LuaType.Number) throw LuaMarshal.Expected(c, i, "integer (" + typeof(T).Name + ")");
        return EnumReader<T>.Read(c, i);
    }

    /// <summary>Reads the enum's underlying integer type with its range check, then reinterprets it.</summary>
    static class EnumReader<T> where T : struct, Enum
    {
        public static readonly Func<ScriptCall, int, T> Read = Build();

        static Func<ScriptCall, int, T> Build()
        {
            var under = Enum.GetUnderlyingType(typeof(T));
            var c = Expression.Parameter(typeof(ScriptCall));
            var i = Expression.Parameter(typeof(int));
            // The range check comes from the integer reader: 300 for a byte enum throws instead of
            // wrapping to 44. Whether the number has a named member is not checked.
            var call = Expression.Call(LuaMarshal.ReaderOf(under), c, i);
            return Expression.Lambda<Func<ScriptCall, int, T>>(Expression.Convert(call, typeof(T)), c, i).Compile();
        }
    }

    static ScriptTable? ReadTable(ScriptCall c, int i) => c.TypeAt(i) switch
    {
        LuaType.Table => c.Runtime.TableAt(c.State, i),
        LuaType.Nil or LuaType.None => null,
        _ => throw LuaMarshal.Expected(c, i, "table"),
    };

    static ScriptFunction? ReadFunction(ScriptCall c, int i) => c.TypeAt(i) switch
    {
        LuaType.Function => c.Runtime.FunctionAt(c.State, i),
        LuaType.Nil or LuaType.None => null,
        _ => throw LuaMarshal.Expected(c, i, "function"),
    };

    static Type? ReadType(ScriptCall c, int i) => c.TypeAt(i) switch
    {
        LuaType.Table => c.Runtime.ClassAt(c.State, i) ?? throw LuaMarshal.Expected(c, i, "class (a CS table)"),
        LuaType.Nil or LuaType.None => null,
        _ => throw LuaMarshal.Expected(c, i, "class (a CS table)"),
    };

    static T? ReadDelegate<T>(ScriptCall c, int i) where T : Delegate => c.TypeAt(i) switch
    {
        LuaType.Function => c.Runtime.DelegateFor<T>(c.State, i),
        LuaType.Nil or LuaType.None => null,
        LuaType.UserData when c.Runtime.ObjectAt(c.State, i) is T d => d,
        _ => throw LuaMarshal.Expected(c, i, "function"),
    };

    /// <summary>
    /// A function gets a new coroutine, while a thread is taken as it is. LuaRoutine owns the
    /// registry reference passed to it and releases it when the coroutine ends, fails or is
    /// disposed.
    /// </summary>
    static IEnumerator? ReadRoutine(ScriptCall c, int i) => c.TypeAt(i) switch
    {
        LuaType.Thread => new LuaRoutine(c.Runtime, c.Runtime.ThreadRefAt(c.State, i)),
        LuaType.Function => new LuaRoutine(c.Runtime, c.Runtime.NewThreadRef(c.State, i)),
        LuaType.Table => new LuaTableRoutine(c.Runtime.TableAt(c.State, i)),
        LuaType.Nil or LuaType.None => null,
        LuaType.UserData when c.Runtime.ObjectAt(c.State, i) is IEnumerator e => e,
        _ => throw LuaMarshal.Expected(c, i, "coroutine, function or routine table"),
    };

    static T ReadObject<T>(ScriptCall c, int i)
    {
        switch (c.TypeAt(i))
        {
            case LuaType.UserData:
                var held = c.Runtime.ObjectAt(c.State, i);
                // Tested before the type, so a destroyed object of any engine class reads as null.
                // A value type T cannot be null and goes on to the check below.
                if (held is Tarnwick.Engine.EngineObject { IsAlive: false } && default(T) is null) return default!; // destroyed: absent
                if (held is T o) return o;
                break;
            case LuaType.Nil or LuaType.None when default(T) is null:
                return default!;
            case LuaType.Table when RecordMapper.CanMap(typeof(T)):
                return (T)RecordMapper.Map(c, i, typeof(T));
        }
        throw LuaMarshal.Expected(c, i, c.Runtime.Classes.DisplayName(typeof(T)));
    }

    // ---- collections ----

    sealed record Shape(Func<ScriptCall, int, object> Build);

    /// <summary>
    /// Null is cached too, meaning that the type is no collection. Access goes through the lock in
    /// CollectionShape.
    /// </summary>
    static readonly Dictionary<Type, Shape?> Shapes = new();

    static Shape? CollectionShape(Type t)
    {
        lock (Shapes)
        {
            if (Shapes.TryGetValue(t, out var s)) return s;
            s = FindShape(t);
            Shapes[t] = s;
            return s;
        }
    }

    static Shape? FindShape(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1) return Make(nameof(BuildArray), t.GetElementType()!);
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        // Exact definitions only: a class derived from List<T> is no collection here. An interface
        // type receives a List, so IReadOnlyList<int> uses BuildList<int>.
        if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
            || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>))
            return Make(nameof(BuildList), args[0]);
        if (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>))
            return Make(nameof(BuildDictionary), args);
        return null;
    }

    static Shape Make(string builder, params Type[] args)
    {
        var m = typeof(LuaConverters).GetMethod(builder, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);
        return new Shape((Func<ScriptCall, int, object>)m.CreateDelegate(typeof(Func<ScriptCall, int, object>)));
    }

    static T ReadCollection<T>(ScriptCall c, int i, Func<ScriptCall, int, object> build)
    {
        switch (c.TypeAt(i))
        {
            case LuaType.Table: return (T)build(c, i);
            case LuaType.Nil or LuaType.None: return default!;
            // A collection handed out earlier is passed on as the same instance, not copied.
            case LuaType.UserData when c.Runtime.ObjectAt(c.State, i) is T given: return given;
        }
        throw LuaMarshal.Expected(c, i, "table");
    }

    static object BuildArray<TElem>(ScriptCall c, int i) => BuildList<TElem>(c, i).ToArray();

    /// <summary>The sequence part of a table, 1 to its raw length, converted element by element.</summary>
    static List<TElem> BuildList<TElem>(ScriptCall c, int i)
    {
        var l = c.State;
        // Raw length ignores the __len metamethod. A nil inside that length is still read: it
        // gives null for a string element and an error for an int.
        int n = l.RawLen(i);
        var list = new List<TElem>(n);
        if (!l.CheckStack(2)) throw new ScriptArgumentException(i, "Lua stack exhausted");
        for (int k = 1; k <= n; k++)
        {
            l.RawGetInteger(i, k);
            // The new ScriptCall counts the element just pushed, because readers such as
            // ReadInteger compare the index with that count. Errors keep the table's argument
            // index and nest their prefixes, as in "element 2: element 1: ...".
            try { list.Add(LuaValue<TElem>.Read(new ScriptCall(c.Runtime, l, l.GetTop()), l.GetTop())); }
            catch (ScriptArgumentException e) { throw new ScriptArgumentException(i, "element " + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + e.Message); }
            finally { l.Pop(1); }
        }
        return list;
    }

    static Dictionary<TKey, TValue> BuildDictionary<TKey, TValue>(ScriptCall c, int i) where TKey : notnull
    {
        var l = c.State;
        var dict = new Dictionary<TKey, TValue>();
        if (!l.CheckStack(3)) throw new ScriptArgumentException(i, "Lua stack exhausted");
        // Restored in the finally block, so a failed conversion leaves no half-finished traversal
        // on the stack.
        int top = l.GetTop();
        l.PushNil();
        try
        {
            while (l.Next(i))
            {
                // Convert a copy of the key: reading a number key as a string must not change the key itself.
                l.PushCopy(-2);
                var call = new ScriptCall(c.Runtime, l, l.GetTop());
                var key = LuaValue<TKey>.Read(call, l.GetTop());
                // The stack now holds key, value and key copy, so the value is one below the top.
                var value = LuaValue<TValue>.Read(call, l.GetTop() - 1);
                // Keys that convert alike overwrite each other: the number 1 and the string "1"
                // both become "1" for string keys, and the one visited last stays.
                dict[key] = value;
                // Drops the copy and the value; Next needs the original key on top to go on.
                l.Pop(2);
            }
        }
        finally { l.SetTop(top); }
        return dict;
    }
}
