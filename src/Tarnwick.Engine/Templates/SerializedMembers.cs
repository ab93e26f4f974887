using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Engine.Templates;

/// <summary>A field or property that is part of template data.</summary>
public sealed class SerializedMember(string name, Type type, Func<object, object?> get, Action<object, object?> set)
{
    /// <summary>The member's name in code.</summary>
    public string Name { get; } = name;

    /// <summary>The member's key in template data (<see cref="SerializedMembers.DataName"/>).</summary>
    public string DataName { get; } = SerializedMembers.DataName(name);
    public Type Type { get; } = type;
    public object? Get(object target) => get(target);
    public void Set(object target, object? value) => set(target, value);
}

/// <summary>
/// The members of a type that templates read and write: public writable fields, and fields or properties
/// marked <see cref="SerializeFieldAttribute"/>; base classes first. Found once per type.
/// </summary>
public static class SerializedMembers
{
    static readonly ConcurrentDictionary<Type, SerializedMember[]> Cache = new();

    public static SerializedMember[] Of(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>
    /// The key of a member in template data, whatever the member is called in code: camelCase, without a
    /// leading "_" or "m_" ("_image1" and "Image1" are both "image1"; "PlayMode" is "playMode").
    /// </summary>
    public static string DataName(string memberName)
    {
        string bare = Bare(memberName);
        if (bare.Length == 0) return memberName;
        return char.IsUpper(bare[0]) ? char.ToLowerInvariant(bare[0]) + bare[1..] : bare;
    }

    /// <summary>
    /// The member matching a data key: its data name; then, for packages built before keys had one form,
    /// the member's own name, the name ignoring case, or the name ignoring a leading "_" or "m_".
    /// </summary>
    public static SerializedMember? Find(Type type, string key)
    {
        var members = Of(type);
        foreach (var m in members) if (m.DataName == key) return m;
        foreach (var m in members) if (m.Name == key) return m;
        foreach (var m in members) if (string.Equals(m.Name, key, StringComparison.OrdinalIgnoreCase)) return m;
        string bare = Bare(key);
        foreach (var m in members) if (string.Equals(Bare(m.Name), bare, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }

    /// <summary>
    /// Gives "Speed" for "m_Speed" and "speed" for "__speed"; the "m_" test is case-sensitive.
    /// </summary>
    static string Bare(string n) => n.StartsWith("m_", StringComparison.Ordinal) ? n[2..] : n.TrimStart('_');

    static SerializedMember[] Compute(Type type)
    {
        var chain = new List<Type>();
        // Climbs one class at a time because reflection on a derived type does not return the
        // private fields of its bases. Inserting at the front puts the bases first.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
            chain.Insert(0, t);
        var result = new List<SerializedMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(Flags))
            {
                // Backing fields of auto-properties have '<' in their names; such data can enter
                // only through its property.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // Bases come first, so when a derived class repeats a name, the base member is the
                // one kept.
                if (names.Add(f.Name)) result.Add(new SerializedMember(f.Name, f.FieldType, f.GetValue, f.SetValue));
            }
            foreach (var p in t.GetProperties(Flags))
            {
                if (!p.IsDefined(typeof(SerializeFieldAttribute)) || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                if (names.Add(p.Name)) result.Add(new SerializedMember(p.Name, p.PropertyType, p.GetValue, p.SetValue));
            }
        }
        return result.ToArray();
    }

    /// <summary>Members of a plain record type (settings rows, value records): public fields and settable properties too.</summary>
    public static SerializedMember[] OfRecord(Type type) => RecordCache.GetOrAdd(type, ComputeRecord);

    static readonly ConcurrentDictionary<Type, SerializedMember[]> RecordCache = new();

    static SerializedMember[] ComputeRecord(Type type)
    {
        var list = new List<SerializedMember>(Of(type));
        var names = new HashSet<string>(list.Select(m => m.Name), StringComparer.Ordinal);
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // The setter must be public here, whereas a property marked for serialization was
            // already accepted by Of with a setter of any visibility.
            if (!p.CanRead || p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            if (p.IsDefined(typeof(NotSerializedAttribute))) continue;
            if (names.Add(p.Name)) list.Add(new SerializedMember(p.Name, p.PropertyType, p.GetValue, p.SetValue));
        }
        return list.ToArray();
    }

    public static SerializedMember? FindRecord(Type type, string key)
    {
        var members = OfRecord(type);
        foreach (var m in members) if (m.DataName == key) return m;
        foreach (var m in members) if (m.Name == key) return m;
        foreach (var m in members) if (string.Equals(m.Name, key, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }
}
