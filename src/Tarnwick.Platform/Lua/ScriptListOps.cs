using System.Reflection;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// What scripts may do with arrays and lists handed to them: number keys (0-based, as in C#), <c>Count</c>,
/// <c>Length</c>, <c>#list</c> and the usual list operations. These are the only members of collection
/// types outside the program's own assemblies that the scripts can reach.
/// </summary>
internal static class ScriptListOps
{
    /// <summary>The member name under which number-key access is kept (no C# member can have it).</summary>
    public const string ItemKey = "[]";

    public static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? Usable(type.GetElementType()!) : null;
        // Every list is enumerable; asking that is cheap, while a type's interface list is built by reflection.
        if (!typeof(System.Collections.IEnumerable).IsAssignableFrom(type)) return null;
        foreach (var i in type.GetInterfaces().Prepend(type))
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))
                return Usable(i.GetGenericArguments()[0]);
        return null;
    }

    static Type? Usable(Type t) => ScriptTypeRules.IsForbidden(t) || ScriptTypeRules.IsUnusable(t) ? null : t;

    public static IEnumerable<MethodInfo> MethodsFor(Type listType)
    {
        var elem = ElementType(listType)!;
        var names = listType.IsArray
            ? new[] { nameof(Count), nameof(Length), nameof(Contains), nameof(IndexOf) }
            : new[] { nameof(Count), nameof(Add), nameof(Clear), nameof(Contains), nameof(IndexOf), nameof(Insert), nameof(Remove), nameof(RemoveAt) };
        foreach (var n in names)
            yield return typeof(ScriptListOps).GetMethod(n, BindingFlags.Public | BindingFlags.Static)!.MakeGenericMethod(elem);
    }

    public static (MethodInfo Get, MethodInfo? Set) IndexerFor(Type listType)
    {
        var elem = ElementType(listType)!;
        return (typeof(ScriptListOps).GetMethod(nameof(Get))!.MakeGenericMethod(elem),
                typeof(ScriptListOps).GetMethod(nameof(Set))!.MakeGenericMethod(elem));
    }

    // The operations, in the shape of extension methods: the list comes first.
    public static int Count<T>(IList<T> list) => list.Count;
    public static int Length<T>(IList<T> list) => list.Count;
    public static void Add<T>(IList<T> list, T item) => list.Add(item);
    public static void Clear<T>(IList<T> list) => list.Clear();
    public static bool Contains<T>(IList<T> list, T item) => list.Contains(item);
    public static int IndexOf<T>(IList<T> list, T item) => list.IndexOf(item);
    public static void Insert<T>(IList<T> list, int index, T item) => list.Insert(index, item);
    public static bool Remove<T>(IList<T> list, T item) => list.Remove(item);
    public static void RemoveAt<T>(IList<T> list, int index) => list.RemoveAt(index);

    public static T Get<T>(IList<T> list, int index) =>
        (uint)index < (uint)list.Count ? list[index] : throw new ScriptCallException(
            "index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside the list (Count "
            + list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", first index 0)");

    public static void Set<T>(IList<T> list, int index, T value)
    {
        if ((uint)index >= (uint)list.Count)
            throw new ScriptCallException("index " + index.ToString(System.Globalization.CultureInfo.InvariantCulture)
                                          + " is outside the list (Count " + list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
        list[index] = value;
    }
}
