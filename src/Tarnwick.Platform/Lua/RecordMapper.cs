using System.Collections.Concurrent;
using System.Reflection;
using KeraLua;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// Fills a plain .NET object from a script table by field name: each public writable field or property
/// takes the table's value under its name (raw access; absent names keep their defaults, extra table
/// fields are ignored). Values are read with the typed reader of the member and stored by reflection:
/// tables are mapped a few times (configuration rows, call arguments), so compiling a setter per member
/// would cost more at boot than it ever saves.
/// </summary>
internal static class RecordMapper
{
    sealed record Member(string Name, Action<object, ScriptCall, int> Set);
    sealed record Plan(Type Type, Member[] Members);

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
            if (!f.IsInitOnly && !ScriptTypeRules.IsUnusable(f.FieldType))
            {
                var read = Reader(f.FieldType);
                members.Add(new Member(f.Name, (target, c, i) => f.SetValue(target, read(c, i))));
            }
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.GetSetMethod() != null && p.GetIndexParameters().Length == 0 && !ScriptTypeRules.IsUnusable(p.PropertyType)
                && members.All(m => m.Name != p.Name))
            {
                var read = Reader(p.PropertyType);
                members.Add(new Member(p.Name, (target, c, i) => p.SetValue(target, read(c, i), BindingFlags.DoNotWrapExceptions, null, null, null)));
            }
        return members.Count == 0 ? null : new Plan(t, members.ToArray());
    }

    const BindingFlags CreateFlags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.CreateInstance | BindingFlags.DoNotWrapExceptions;

    static readonly MethodInfo ReadBoxedMethod = typeof(RecordMapper).GetMethod(nameof(ReadBoxed), BindingFlags.NonPublic | BindingFlags.Static)!;

    static object? ReadBoxed<T>(ScriptCall c, int i) => LuaValue<T>.Read(c, i);

    static Func<ScriptCall, int, object?> Reader(Type valueType) =>
        ReadBoxedMethod.MakeGenericMethod(valueType).CreateDelegate<Func<ScriptCall, int, object?>>();

    /// <summary>Builds a <paramref name="type"/> from the table at stack index <paramref name="index"/>.</summary>
    public static object Map(ScriptCall c, int index, Type type)
    {
        var plan = PlanFor(type) ?? throw new ScriptArgumentException(index, type.Name + " cannot be built from a table");
        if (!c.Runtime.Classes.IsAccessible(type))
            throw new ScriptArgumentException(index, type.Name + " cannot be built from a table");
        var l = c.State;
        index = l.AbsIndex(index);
        if (!l.CheckStack(2)) throw new ScriptArgumentException(index, "Lua stack exhausted");
        // A value type is filled in its box, which is what the caller receives.
        object result = Activator.CreateInstance(plan.Type, CreateFlags, null, null, null)!;
        foreach (var m in plan.Members)
        {
            l.PushString(m.Name);
            if (l.RawGet(index) is not (LuaType.Nil or LuaType.None))
            {
                try { m.Set(result, new ScriptCall(c.Runtime, l, l.GetTop()), l.GetTop()); }
                catch (ScriptArgumentException e) { throw new ScriptArgumentException(index, "field '" + m.Name + "': " + e.Message); }
                finally { l.Pop(1); }
            }
            else l.Pop(1);
        }
        return result;
    }
}
