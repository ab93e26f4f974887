/*
 * Keeps two tables that map a .NET type to the method that reads or pushes it; the static
 * constructor fills them and nothing changes them afterwards. The expression builders compile
 * calls to those methods, and send types without an entry through LuaValue<T>.Read or, boxed,
 * through PushAnyValue. LuaConverters consults the same reader table before it builds a converter
 * of its own. FitFor works beside the readers: it scores how well a stack value suits a type
 * without converting it.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// Conversions between Lua values on the stack and .NET values, as typed readers and writers that the
/// compiled invokers call directly. Every reader either returns the value or throws a
/// <see cref="ScriptArgumentException"/> with a message about the value; none of them touches Lua in a way
/// that can raise (raw access only).
/// </summary>
internal static class LuaMarshal
{
    static readonly Dictionary<Type, MethodInfo> Readers = new();
    static readonly Dictionary<Type, MethodInfo> Writers = new();

    static LuaMarshal()
    {
        foreach (var t in new[] { typeof(sbyte), typeof(byte), typeof(short), typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong) })
        {
            Readers[t] = Method(nameof(ReadInteger)).MakeGenericMethod(t);
            Writers[t] = Method(nameof(PushInteger)).MakeGenericMethod(t);
        }
        Readers[typeof(bool)] = Method(nameof(ReadBoolean));
        Readers[typeof(float)] = Method(nameof(ReadSingle));
        Readers[typeof(double)] = Method(nameof(ReadDouble));
        Readers[typeof(decimal)] = Method(nameof(ReadDecimal));
        Readers[typeof(char)] = Method(nameof(ReadChar));
        Readers[typeof(string)] = Method(nameof(ReadString));
        Readers[typeof(byte[])] = Method(nameof(ReadBytes));
        Readers[typeof(object)] = Method(nameof(ReadAny));
        Writers[typeof(bool)] = Method(nameof(PushBoolean));
        Writers[typeof(float)] = Method(nameof(PushSingle));
        Writers[typeof(double)] = Method(nameof(PushDouble));
        Writers[typeof(string)] = Method(nameof(PushString));
    }

    /// <summary>
    /// Finds public static methods by name alone, so each method named in the tables must stay
    /// public and without overloads.
    /// </summary>
    static MethodInfo Method(string name) => typeof(LuaMarshal).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;

    // ---- expression builders used by the invoker compiler ----

    public static Expression ReadExpression(ParameterExpression c, Type type, int index)
    {
        // A known type compiles to a direct call; other types cost a field read and a delegate
        // invocation.
        if (Readers.TryGetValue(type, out var m)) return Expression.Call(m, c, Expression.Constant(index));
        var field = typeof(LuaValue<>).MakeGenericType(type).GetField(nameof(LuaValue<int>.Read))!;
        return Expression.Invoke(Expression.Field(null, field), c, Expression.Constant(index));
    }

    public static Expression PushExpression(ParameterExpression c, Expression value)
    {
        // The lookup uses the static type of the expression, so enums, decimals and chars have no
        // entry and are boxed.
        if (Writers.TryGetValue(value.Type, out var m)) return Expression.Call(m, c, value);
        return Expression.Call(Method(nameof(PushAnyValue)), c, Expression.Convert(value, typeof(object)));
    }

    public static Expression ReadSelfExpression(ParameterExpression c, Type type) =>
        Expression.Convert(Expression.Call(Method(nameof(ReadSelf)), c, Expression.Constant(type)), type);

    /// <summary>Self of a struct member, as the box itself, so that a setter changes the object Lua holds.</summary>
    public static Expression ReadBoxedSelfExpression(ParameterExpression c, Type type) =>
        Expression.Unbox(Expression.Call(Method(nameof(ReadSelf)), c, Expression.Constant(type)), type);

    public static Expression ReadParamsExpression(ParameterExpression c, Type element, int index) =>
        Expression.Call(Method(nameof(ReadParams)).MakeGenericMethod(element), c, Expression.Constant(index));

    // ---- readers ----

    public static bool ReadBoolean(ScriptCall c, int i) => c.TypeAt(i) switch
    {
        LuaType.Boolean => LuaNative.lua_toboolean(c.Handle, i) != 0,
        LuaType.Nil or LuaType.None => false,
        _ => throw Expected(c, i, "boolean"),
    };

    public static T ReadInteger<T>(ScriptCall c, int i) where T : struct, IBinaryInteger<T>
    {
        if (i <= c.Count && LuaNative.lua_isinteger(c.Handle, i) != 0)
        {
            long n = LuaNative.lua_tointegerx(c.Handle, i, IntPtr.Zero);
            // The range check without exception handling keeps this hot reader small enough to inline.
            T value = T.CreateTruncating(n);
            // 300 as a byte truncates to 44, which differs from 300. For ulong, -1 survives the
            // round trip unchanged, so only the sign test catches it.
            if (long.CreateTruncating(value) != n || n < 0 != T.IsNegative(value))
                throw OutOfRange(i, n.ToString(CultureInfo.InvariantCulture), typeof(T));
            return value;
        }
        if (c.TypeAt(i) != LuaType.Number) throw Expected(c, i, "number");
        if (!LuaNumbers.TryInteger(c.State, i, out long v))
        {
            double d = c.State.ToNumber(i);
            // Floats from 2^63 up to, but not including, 2^64 do not fit a long but do fit a
            // ulong. PushInteger sends large ulongs to Lua in this form.
            if (typeof(T) == typeof(ulong) && d == Math.Floor(d) && d >= 0 && d < 18446744073709551616.0)
                return T.CreateTruncating((ulong)d);
            throw new ScriptArgumentException(i, "number " + LuaNumbers.FloatText(d) + " has no integer representation");
        }
        // Reached by floats with an integral value, so 300.0 for a byte overflows here and is
        // reported like the integer 300.
        try { return T.CreateChecked(v); }
        catch (OverflowException) { throw OutOfRange(i, v.ToString(CultureInfo.InvariantCulture), typeof(T)); }
    }

    public static float ReadSingle(ScriptCall c, int i)
    {
        double d = ReadDouble(c, i);
        // Checked before the cast, which would turn 1e39 into infinity without an error. Infinity
        // and NaN themselves pass.
        if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue) throw OutOfRange(i, LuaNumbers.FloatText(d), typeof(float));
        return (float)d;
    }

    /// <summary>
    /// The type test is needed because lua_tonumberx would also convert a numeric string.
    /// </summary>
    public static double ReadDouble(ScriptCall c, int i) =>
        c.TypeAt(i) == LuaType.Number ? LuaNative.lua_tonumberx(c.Handle, i, IntPtr.Zero) : throw Expected(c, i, "number");

    public static decimal ReadDecimal(ScriptCall c, int i)
    {
        if (c.TypeAt(i) != LuaType.Number) throw Expected(c, i, "number");
        // Integers skip the double, which would round some values beyond 2^53.
        if (c.State.IsInteger(i)) return c.State.ToInteger(i);
        double d = c.State.ToNumber(i);
        // NaN and the infinities also end in this exception.
        try { return (decimal)d; }
        catch (OverflowException) { throw OutOfRange(i, LuaNumbers.FloatText(d), typeof(decimal)); }
    }

    public static char ReadChar(ScriptCall c, int i)
    {
        if (c.TypeAt(i) == LuaType.String)
        {
            // Length counts UTF-16 units, so the empty string and a character outside the basic
            // plane, of length 2, are both refused.
            string s = c.State.ToString(i, false);
            return s.Length == 1 ? s[0] : throw new ScriptArgumentException(i, "string of one character expected, got a string of length " + s.Length.ToString(CultureInfo.InvariantCulture));
        }
        return (char)ReadInteger<ushort>(c, i);
    }

    /// <summary>
    /// Numbers are formatted by LuaNumbers, without changing the stack slot: 3 gives "3" and 3.0
    /// gives "3.0".
    /// </summary>
    public static string? ReadString(ScriptCall c, int i) => c.TypeAt(i) switch
    {
        LuaType.String => c.State.ToString(i, false),
        LuaType.Number => LuaNumbers.Text(c.State, i),
        LuaType.Nil or LuaType.None => null,
        _ => throw Expected(c, i, "string"),
    };

    /// <summary>
    /// Gives the string's raw bytes, with no text decoding. A byte array that Lua holds is returned
    /// as the same instance.
    /// </summary>
    public static byte[]? ReadBytes(ScriptCall c, int i) => c.TypeAt(i) switch
    {
        LuaType.String => c.State.ToBuffer(i, false),
        LuaType.Nil or LuaType.None => null,
        LuaType.UserData when c.Runtime.ObjectAt(c.State, i) is byte[] b => b,
        _ => throw Expected(c, i, "string"),
    };

    public static object? ReadAny(ScriptCall c, int i) => c.Runtime.ReadAny(c.State, i);

    public static object ReadSelf(ScriptCall c, Type type)
    {
        var o = c.TypeAt(1) == LuaType.UserData ? c.Runtime.ObjectAt(c.State, 1) : null;
        // A destroyed self is an error, whereas ReadObject turns a destroyed argument into null.
        if (o is Tarnwick.Engine.EngineObject { IsAlive: false } dead)
            throw new ScriptArgumentException(1, "the " + c.Runtime.Classes.DisplayName(dead.GetType()) + " has been destroyed");
        if (o != null && type.IsInstanceOfType(o)) return o;
        // A call with a dot leaves out self, so slot 1 holds the first argument or nothing; hence
        // the hint.
        throw new ScriptArgumentException(1, c.Runtime.Classes.DisplayName(type) + " expected, got " + DescribeValue(c, 1)
                                             + " (call methods with ':')");
    }

    public static T[] ReadParams<T>(ScriptCall c, int index)
    {
        // With index 3, five arguments give n = 3, and two arguments give 0, hence an empty array.
        // Max covers calls that stop even earlier.
        int n = Math.Max(0, c.Count - index + 1);
        // A lone array of the element type is passed on as the whole parameter list, as in C#, and
        // is not copied.
        if (n == 1 && c.TypeAt(index) == LuaType.UserData && c.Runtime.ObjectAt(c.State, index) is T[] given) return given;
        var result = new T[n];
        for (int k = 0; k < n; k++) result[k] = LuaValue<T>.Read(c, index + k);
        return result;
    }

    // ---- writers (each returns the number of values pushed) ----

    public static int PushBoolean(ScriptCall c, bool v) { LuaNative.lua_pushboolean(c.Handle, v ? 1 : 0); return 1; }
    public static int PushInteger<T>(ScriptCall c, T v) where T : struct, IBinaryInteger<T>
    {
        // Lua integers are signed 64-bit, so a ulong above long.MaxValue goes out as a double and
        // may be rounded. The type test is needed because a negative int would also truncate to a
        // huge ulong.
        if (typeof(T) == typeof(ulong) && ulong.CreateTruncating(v) > long.MaxValue) LuaNative.lua_pushnumber(c.Handle, double.CreateTruncating(v));
        else LuaNative.lua_pushinteger(c.Handle, long.CreateTruncating(v));
        return 1;
    }
    public static int PushSingle(ScriptCall c, float v) { LuaNative.lua_pushnumber(c.Handle, v); return 1; }
    public static int PushDouble(ScriptCall c, double v) { LuaNative.lua_pushnumber(c.Handle, v); return 1; }
    public static int PushString(ScriptCall c, string? v) { if (v == null) c.State.PushNil(); else c.State.PushString(v); return 1; }
    public static int PushAnyValue(ScriptCall c, object? v) { c.Runtime.PushAny(c.State, v); return 1; }

    // ---- messages ----

    public static string DescribeValue(ScriptCall c, int i)
    {
        var t = c.TypeAt(i);
        return t switch
        {
            LuaType.None => "no value",
            LuaType.UserData => c.Runtime.ObjectAt(c.State, i) is { } o ? c.Runtime.Classes.DisplayName(o.GetType()) : "userdata",
            LuaType.Number => c.State.IsInteger(i) ? "integer" : "number",
            _ => c.State.TypeName(t),
        };
    }

    public static ScriptArgumentException Expected(ScriptCall c, int i, string what) =>
        new(i, what + " expected, got " + DescribeValue(c, i));

    static ScriptArgumentException OutOfRange(int i, string value, Type type) =>
        new(i, "value " + value + " is out of range for " + type.Name);

    // ---- overload fitness: 2 exact, 1 convertible, 0 no ----

    public static Func<ScriptCall, int, int> FitFor(Type type)
    {
        // The type is examined once here; the returned function looks only at the stack value. A
        // nullable accepts nil with 1 and otherwise scores as its inner type.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            var innerFit = FitFor(inner);
            return (c, i) => c.TypeAt(i) is LuaType.Nil or LuaType.None ? 1 : innerFit(c, i);
        }
        if (type == typeof(bool)) return (c, i) => c.TypeAt(i) switch { LuaType.Boolean => 2, LuaType.Nil or LuaType.None => 1, _ => 0 };
        if (type.IsEnum) return (c, i) => c.TypeAt(i) == LuaType.Number ? (c.State.IsInteger(i) ? 2 : 0) : IsInstance(c, i, type) ? 2 : 0;
        // Paired with the next test: 3 scores 2 for int and 1 for double, 3.0 the reverse. Range
        // is left to the reader.
        if (IsIntegerType(type)) return (c, i) => c.TypeAt(i) == LuaType.Number ? (c.State.IsInteger(i) ? 2 : 1) : 0;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return (c, i) => c.TypeAt(i) == LuaType.Number ? (c.State.IsInteger(i) ? 1 : 2) : 0;
        // A number scores 1 since ReadString can format it, which lets a parameter of the matching
        // numeric kind score higher.
        if (type == typeof(string)) return (c, i) => c.TypeAt(i) switch { LuaType.String => 2, LuaType.Number or LuaType.Nil or LuaType.None => 1, _ => 0 };
        if (type == typeof(byte[])) return (c, i) => c.TypeAt(i) switch { LuaType.String => 2, LuaType.Nil or LuaType.None => 1, _ => IsInstance(c, i, type) ? 2 : 0 };
        // Takes everything at the lowest passing score, so an exact match on a more specific type
        // ranks above it.
        if (type == typeof(object)) return (_, _) => 1;
        if (type == typeof(Type)) return (c, i) => c.TypeAt(i) switch { LuaType.Table => c.Runtime.ClassAt(c.State, i) != null ? 2 : 0, LuaType.Nil or LuaType.None => 1, _ => 0 };
        if (type == typeof(ScriptTable)) return (c, i) => c.TypeAt(i) switch { LuaType.Table => 2, LuaType.Nil or LuaType.None => 1, _ => 0 };
        if (type == typeof(ScriptFunction) || typeof(Delegate).IsAssignableFrom(type))
            return (c, i) => c.TypeAt(i) switch { LuaType.Function => 2, LuaType.Nil or LuaType.None => 1, _ => IsInstance(c, i, type) ? 2 : 0 };
        if (type == typeof(System.Collections.IEnumerator))
            return (c, i) => c.TypeAt(i) switch
            {
                LuaType.Thread => 2,
                LuaType.Function or LuaType.Table or LuaType.Nil or LuaType.None => 1,
                _ => IsInstance(c, i, type) ? 2 : 0,
            };
        // Worked out once, outside the returned function, so that scoring a call does no shape
        // lookup.
        bool tableOk = LuaConverters.AcceptsTable(type);
        // Nullable structs were handled at the top, so a value type here cannot take nil.
        bool nilOk = !type.IsValueType;
        // The exact runtime class scores 3, above the 2 of a base class or interface, so an
        // overload for the object's own class ranks first.
        return (c, i) => c.TypeAt(i) switch
        {
            LuaType.UserData => c.Runtime.ObjectAt(c.State, i) is { } o && type.IsInstanceOfType(o) ? (o.GetType() == type ? 3 : 2) : 0,
            LuaType.Table => tableOk ? 1 : 0,
            LuaType.Nil or LuaType.None => nilOk ? 1 : 0,
            _ => 0,
        };
    }

    static bool IsInstance(ScriptCall c, int i, Type type) =>
        c.TypeAt(i) == LuaType.UserData && c.Runtime.ObjectAt(c.State, i) is { } o && type.IsInstanceOfType(o);

    public static bool IsIntegerType(Type t) =>
        t == typeof(sbyte) || t == typeof(byte) || t == typeof(short) || t == typeof(ushort) || t == typeof(int)
        || t == typeof(uint) || t == typeof(long) || t == typeof(ulong) || t == typeof(char);

    internal static bool HasReader(Type t) => Readers.ContainsKey(t);
    /// <summary>
    /// Throws for a type without an entry, so callers ask HasReader first or, like EnumReader, pass
    /// an integer type.
    /// </summary>
    internal static MethodInfo ReaderOf(Type t) => Readers[t];
}
