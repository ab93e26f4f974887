/*
 * Turns overloads, fields and properties into ScriptInvoker objects that take a ScriptCall and
 * return the number of results pushed. Compile and CompileAccessor map script argument slots to an
 * expression tree, wrap it with PushResult where a value may come back, and hand the uncompiled
 * lambda to Tiered. CompileDefault skips that step and compiles at once. LuaMarshal supplies the
 * reads and pushes, so the code here decides only slots, defaults and the kind of call.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// Builds the invoker of a member once, as a compiled expression: it reads each argument with the typed
/// reader of its parameter, calls the member directly and pushes the result with the typed writer.
/// No reflection happens per call. The first calls of each invoker run the expression interpreted: most
/// members are called a few times at boot, where compiling each would cost more than it saves.
/// </summary>
internal static class InvokerCompiler
{
    /// <summary>
    /// GetProperty without flags finds only public properties, so Count has to stay public for this
    /// lookup to succeed.
    /// </summary>
    static readonly PropertyInfo CountProperty = typeof(ScriptCall).GetProperty(nameof(ScriptCall.Count))!;

    /// <summary>
    /// The overload must carry a Method. Slots count from 1: a receiver takes slot 1 and moves the
    /// parameters to 2, while static methods and constructors start at 1.
    /// </summary>
    public static ScriptInvoker Compile(ScriptOverload overload)
    {
        var c = Expression.Parameter(typeof(ScriptCall), "c");
        var method = overload.Method!;
        int next = 1;
        Expression? self = null;
        if (overload.IsExtension)
        {
            // The receiver is the extension method's first declared parameter; overload.Parameters
            // must hold only those after it, because self is prepended to the call below.
            var first = ((MethodInfo)method).GetParameters()[0].ParameterType;
            self = LuaMarshal.ReadSelfExpression(c, first);
            next = 2;
        }
        else if (!method.IsStatic && method is MethodInfo)
        {
            self = LuaMarshal.ReadSelfExpression(c, method.DeclaringType!);
            next = 2;
        }

        var args = new List<Expression>();
        var ps = overload.Parameters;
        for (int i = 0; i < ps.Length; i++)
        {
            int index = next + i;
            var p = ps[i];
            if (overload.HasParams && i == ps.Length - 1)
            {
                args.Add(LuaMarshal.ReadParamsExpression(c, p.ParameterType.GetElementType()!, index));
                continue;
            }
            var read = LuaMarshal.ReadExpression(c, p.ParameterType, index);
            // Count includes the receiver's slot. For an instance method (int a, int b = 5), b
            // sits in slot 3, so a call with Count 2 takes the default 5. Both branches must have
            // the same type, or Expression.Condition throws.
            if (i >= overload.Required)
                read = Expression.Condition(
                    Expression.GreaterThanOrEqual(Expression.Property(c, CountProperty), Expression.Constant(index)),
                    read, DefaultOf(p));
            args.Add(read);
        }

        // The extension arm has to precede the static one: extension methods are static too, and
        // would otherwise lose their receiver argument.
        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo m when overload.IsExtension => Expression.Call(m, args.Prepend(self!)),
            MethodInfo m when m.IsStatic => Expression.Call(m, args),
            MethodInfo m => Expression.Call(self!, m, args),
            _ => throw new InvalidOperationException(),
        };
        return Tiered(Expression.Lambda<Func<ScriptCall, int>>(PushResult(c, call), c));
    }

    /// <summary>
    /// Ignores the arguments and pushes default(valueType), for example 0 for int; a void type
    /// pushes nothing.
    /// </summary>
    public static ScriptInvoker CompileDefault(Type valueType)
    {
        var c = Expression.Parameter(typeof(ScriptCall), "c");
        return new ScriptInvoker(Expression.Lambda<Func<ScriptCall, int>>(PushResult(c, Expression.Default(valueType)), c).Compile());
    }

    public static ScriptInvoker CompileAccessor(MemberInfo member, bool write, Type owner)
    {
        var c = Expression.Parameter(typeof(ScriptCall), "c");
        bool isStatic = member switch
        {
            FieldInfo f => f.IsStatic,
            PropertyInfo p => (p.GetMethod ?? p.SetMethod)!.IsStatic,
            _ => throw new ArgumentException("not a field or property", nameof(member)),
        };
        Type declaring = member.DeclaringType!;
        Expression? self = null;
        // A value-type owner is read through its box, since assigning to an unboxed copy would not
        // change the object Lua holds.
        if (!isStatic)
            self = declaring.IsValueType ? LuaMarshal.ReadBoxedSelfExpression(c, declaring) : LuaMarshal.ReadSelfExpression(c, declaring);
        var access = Expression.MakeMemberAccess(self, member);
        Type valueType = access.Type;
        Expression body;
        if (write)
        {
            // The new value follows the receiver, if there is one. Expression.Assign throws for a
            // member that cannot be written, so callers must pass a writable one.
            var value = LuaMarshal.ReadExpression(c, valueType, isStatic ? 1 : 2);
            body = Expression.Block(Expression.Assign(access, value), Expression.Constant(0));
        }
        else
        {
            body = PushResult(c, access);
        }
        return Tiered(Expression.Lambda<Func<ScriptCall, int>>(body, c));
    }

    /// <summary>Calls before an invoker is compiled; it runs interpreted until then.</summary>
    internal const int InterpretedCalls = 2;

    static ScriptInvoker Tiered(Expression<Func<ScriptCall, int>> lambda) => new(lambda);

    static Expression PushResult(ParameterExpression c, Expression call) =>
        call.Type == typeof(void)
            ? Expression.Block(call, Expression.Constant(0))
            : LuaMarshal.PushExpression(c, call);

    static Expression DefaultOf(ParameterInfo p)
    {
        var t = p.ParameterType;
        // A struct parameter declared "= default" reports null here, so null becomes the type's
        // zero value, not a null constant.
        if (!p.HasDefaultValue || p.DefaultValue is null or DBNull or System.Reflection.Missing) return Expression.Default(t);
        var v = p.DefaultValue;
        var target = Nullable.GetUnderlyingType(t) ?? t;
        // Reflection can report an enum default as its plain number: 5 for a DayOfWeek? parameter
        // becomes DayOfWeek.Friday. Expression.Constant rejects a value that does not fit the
        // parameter type.
        if (target.IsEnum && v.GetType() != target) v = Enum.ToObject(target, v);
        else if (v.GetType() != target && v is IConvertible) v = Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
        return Expression.Constant(v, t);
    }
}
