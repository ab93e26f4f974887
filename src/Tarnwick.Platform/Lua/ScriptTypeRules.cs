using System.Reflection;
using System.Runtime.Loader;

namespace Tarnwick.Platform.Lua;

/// <summary>What the scripts may never get hold of, and how types are named to them.</summary>
internal static class ScriptTypeRules
{
    /// <summary>
    /// Types that would let a script step outside the registered classes: reflection, type objects,
    /// assembly loading, application domains. Members that hand out such values are not exposed.
    /// </summary>
    public static bool IsForbidden(Type type)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (typeof(MemberInfo).IsAssignableFrom(type)) return true; // Type, MethodInfo, ...
        if (typeof(Assembly).IsAssignableFrom(type) || typeof(Module).IsAssignableFrom(type)) return true;
        if (typeof(AssemblyLoadContext).IsAssignableFrom(type) || type == typeof(AppDomain)) return true;
        if (typeof(System.Linq.Expressions.Expression).IsAssignableFrom(type)) return true;
        string? ns = type.Namespace;
        if (ns != null && (ns.StartsWith("System.Reflection", StringComparison.Ordinal)
                           || ns.StartsWith("System.Runtime.InteropServices", StringComparison.Ordinal)
                           || ns.StartsWith("System.Runtime.Loader", StringComparison.Ordinal)
                           || ns.StartsWith("System.Diagnostics", StringComparison.Ordinal)))
            return true;
        if (type.IsGenericType && type.GetGenericArguments().Any(IsForbidden)) return true;
        return false;
    }

    /// <summary>Types a member signature may not use at all (they cannot cross into Lua).</summary>
    public static bool IsUnusable(Type type) =>
        type.IsPointer || type.IsByRef || type.IsByRefLike || type.IsGenericParameter || type.ContainsGenericParameters
        || type == typeof(IntPtr) || type == typeof(UIntPtr) || type == typeof(TypedReference);

    public static bool IsValueTuple(Type type) =>
        type.IsGenericType && type.IsValueType
        && type.GetGenericTypeDefinition().FullName is { } n && n.StartsWith("System.ValueTuple`", StringComparison.Ordinal);

    public static string FriendlyName(Type type)
    {
        if (type.IsArray) return FriendlyName(type.GetElementType()!) + "[]";
        if (Nullable.GetUnderlyingType(type) is { } inner) return FriendlyName(inner) + "?";
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(",", type.GetGenericArguments().Select(FriendlyName)) + ">";
    }
}
