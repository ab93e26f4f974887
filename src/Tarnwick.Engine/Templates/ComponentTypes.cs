using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarnwick.Engine.Templates;

/// <summary>
/// Finds component types by the names templates use: the plain class name, or the full name with its
/// namespace. Our own assemblies (Tarnwick.*, GameLogic) are searched; others can be added.
/// </summary>
public static class ComponentTypes
{
    static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    static readonly ConcurrentBag<Assembly> Extra = new();

    public static void AddAssembly(Assembly assembly)
    {
        Extra.Add(assembly);
        Cache.Clear();
    }

    public static Type? Resolve(string name) => Cache.GetOrAdd(name, Find);

    static Type? Find(string name)
    {
        Type? byShortName = null;
        foreach (var asm in Candidates())
        {
            var index = Indexes.GetValue(asm, IndexOf);
            if (index.ByFullName.TryGetValue(name, out var t)) return t;
            if (byShortName == null) index.ByShortName.TryGetValue(name, out byShortName);
        }
        return byShortName;
    }

    /// <summary>An assembly's component types by full and by short name (the first of each short name), built once.</summary>
    sealed record Index(Dictionary<string, Type> ByFullName, Dictionary<string, Type> ByShortName);

    static readonly ConditionalWeakTable<Assembly, Index> Indexes = new();

    static Index IndexOf(Assembly asm)
    {
        Type[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        var index = new Index(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        foreach (var t in types)
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
            if (t.FullName != null) index.ByFullName.TryAdd(t.FullName, t);
            index.ByShortName.TryAdd(t.Name, t);
        }
        return index;
    }

    static IEnumerable<Assembly> Candidates()
    {
        var seen = new HashSet<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var n = a.GetName().Name ?? "";
            if ((n.StartsWith("Tarnwick", StringComparison.Ordinal) || n == "GameLogic") && seen.Add(a)) yield return a;
        }
        foreach (var a in Extra) if (seen.Add(a)) yield return a;
        // Our assemblies that are referenced but not loaded yet (nothing has touched their types).
        var entry = Assembly.GetEntryAssembly();
        if (entry == null) yield break;
        foreach (var name in entry.GetReferencedAssemblies())
        {
            if (name.Name == null || !name.Name.StartsWith("Tarnwick", StringComparison.Ordinal)) continue;
            Assembly? loaded = null;
            try { loaded = Assembly.Load(name); } catch (IOException) { } catch (BadImageFormatException) { }
            if (loaded != null && seen.Add(loaded)) yield return loaded;
        }
    }

    /// <summary>The name written into templates for a component type.</summary>
    public static string NameOf(Type t) => Resolve(t.Name) == t ? t.Name : t.FullName ?? t.Name;
}
