using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// Fills a plain .NET object from a script table by field name: each public writable field or property
/// takes the table's value under its name (raw access; absent names keep their defaults, extra table
/// fields are ignored). The setters are compiled once per type, when a table is first mapped to it: asking
/// whether a type can be mapped (every overload does, when its class is registered) compiles nothing.
/// </summary>
internal static class RecordMapper
{
    sealed record Member(string Name, Lazy<Action<object, ScriptCall, int>> Set);
    sealed record Plan(Lazy<Func<object>> Create, Member[] Members);

    static readonly ConcurrentDictionary<Type, Plan?> Plans = new();

    public static bool CanMap(Type t) => PlanFor(t) != null;

    static Plan? PlanFor(Type t) => Plans.GetOrAdd(t, Build);

    static Plan? Build(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsAbstract || t.IsInterface || t.IsArray || t.IsPointer
            || typeof(Delegate).IsAssignableFrom(t) || typeof(ScriptReference).IsAssignableFrom(t) || t.ContainsGenericParameters
            || Nullable.GetUnderlyingType(t) != null || ScriptTypeRules.IsForbidden(t))
            return null;
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null) return null;
        var members = new List<Member>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && !ScriptTypeRules.IsUnusable(f.FieldType)) members.Add(new Member(f.Name, new(() => Setter(t, f, f.FieldType))));
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetSetMethod() != null && p.GetIndexParameters().Length == 0 && !ScriptTypeRules.IsUnusable(p.PropertyType)
                && members.All(m => m.Name != p.Name))
                members.Add(new Member(p.Name, new(() => Setter(t, p, p.PropertyType))));
        if (members.Count == 0) return null;
        return new Plan(new(() => Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(t), typeof(object))).Compile()),
            members.ToArray());
    }

    static Action<object, ScriptCall, int> Setter(Type owner, MemberInfo member, Type valueType)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var c = Expression.Parameter(typeof(ScriptCall), "c");
        var i = Expression.Parameter(typeof(int), "i");
        Expression self = owner.IsValueType ? Expression.Unbox(target, owner) : Expression.Convert(target, owner);
        var field = typeof(LuaValue<>).MakeGenericType(valueType).GetField(nameof(LuaValue<int>.Read))!;
        var value = Expression.Invoke(Expression.Field(null, field), c, i);
        var body = Expression.Assign(Expression.MakeMemberAccess(self, member), value);
        return Expression.Lambda<Action<object, ScriptCall, int>>(body, target, c, i).Compile();
    }

    /// <summary>Builds a <paramref name="type"/> from the table at stack index <paramref name="index"/>.</summary>
    public static object Map(ScriptCall c, int index, Type type)
    {
        var plan = PlanFor(type) ?? throw new ScriptArgumentException(index, type.Name + " cannot be built from a table");
        if (!c.Runtime.Classes.IsAccessible(type))
            throw new ScriptArgumentException(index, type.Name + " cannot be built from a table");
        var l = c.State;
        index = l.AbsIndex(index);
        if (!l.CheckStack(2)) throw new ScriptArgumentException(index, "Lua stack exhausted");
        object result = plan.Create.Value();
        foreach (var m in plan.Members)
        {
            l.PushString(m.Name);
            if (l.RawGet(index) is not (LuaType.Nil or LuaType.None))
            {
                try { m.Set.Value(result, new ScriptCall(c.Runtime, l, l.GetTop()), l.GetTop()); }
                catch (ScriptArgumentException e) { throw new ScriptArgumentException(index, "field '" + m.Name + "': " + e.Message); }
                finally { l.Pop(1); }
            }
            else l.Pop(1);
        }
        return result;
    }
}
