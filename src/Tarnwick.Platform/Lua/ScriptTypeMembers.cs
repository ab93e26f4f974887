/*
 * Reflects over one .NET type in its constructor and sorts what scripts may reach into two name
 * tables, one for instances and one for statics. Properties, fields and constants enter a table at
 * once, while methods wait in _pending until FinishGroups turns the overloads of each name into
 * one ScriptMethodGroup. ScriptTypeRules and the registry decide what is left out, and what they
 * refuse is dropped silently. Once the constructor returns the tables no longer change, and
 * Instance, Static, Indexer and Constructors only read them.
 */
using System.Reflection;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// The members of one .NET type that scripts may use, found once by reflection (metadata only; the
/// invokers are compiled on first call). Instance members include inherited ones, interface members
/// and the registered extension members; static members include those of base classes.
/// </summary>
internal sealed class ScriptTypeMembers
{
    const BindingFlags InstanceFlags = BindingFlags.Public | BindingFlags.Instance;
    const BindingFlags StaticFlags = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    readonly Dictionary<string, ScriptMember> _instance = new(StringComparer.Ordinal);
    readonly Dictionary<string, ScriptMember> _static = new(StringComparer.Ordinal);
    readonly LuaClassRegistry _registry;

    /// <summary>
    /// The order matters: the Add methods read Type, DisplayName and ListElement, so those come
    /// first, and FinishGroups comes last because until then no method can be looked up.
    /// </summary>
    public ScriptTypeMembers(Type type, LuaClassRegistry registry)
    {
        Type = type;
        _registry = registry;
        DisplayName = registry.DisplayName(type);
        ListElement = ScriptListOps.ElementType(type);

        // One source of members per type: a value tuple gives only its items, an accessible type
        // its public members, and any other list the operations of ScriptListOps. An int[] that is
        // not accessible thus gets Count, Length, Contains and IndexOf. A type that fits none of
        // the three has only its extension methods.
        if (ScriptTypeRules.IsValueTuple(type)) AddTupleItems();
        else if (registry.IsAccessible(type)) AddPublicMembers();
        else if (ListElement != null) AddListMembers();
        foreach (var ext in registry.ExtensionsFor(type)) AddMethod(_instance, ext, extension: true);
        // Applies to accessible list types too, since AddProperty skips C# indexers and number
        // keys would otherwise find nothing.
        if (ListElement != null && !_instance.ContainsKey(ScriptListOps.ItemKey)) AddListIndexer();
        FinishGroups(_instance);
        FinishGroups(_static);
    }

    public Type Type { get; }
    public string DisplayName { get; }

    /// <summary>The element type when scripts index this type by number (arrays and lists).</summary>
    public Type? ListElement { get; }

    /// <summary>
    /// Null when scripts cannot construct the type: it is abstract (interfaces and static classes
    /// included), a delegate, not accessible, a value tuple, or has no constructor with usable
    /// parameters.
    /// </summary>
    public ScriptMethodGroup? Constructors { get; private set; }

    public ScriptMember? Instance(string name) => _instance.GetValueOrDefault(name);
    public ScriptMember? Static(string name) => _static.GetValueOrDefault(name);

    /// <summary>Number-key access of lists: the accessor registered under a name no C# member can have.</summary>
    public ScriptProperty? Indexer => _instance.GetValueOrDefault(ScriptListOps.ItemKey) as ScriptProperty;

    void AddPublicMembers()
    {
        var type = Type;
        foreach (var m in type.GetMethods(InstanceFlags))
            if (!m.IsSpecialName && Usable(m.DeclaringType) && !ReturnsForbidden(m)) AddMethod(_instance, m, extension: false);
        foreach (var p in type.GetProperties(InstanceFlags)) AddProperty(_instance, p);
        foreach (var f in type.GetFields(InstanceFlags)) AddField(_instance, f);
        foreach (var iface in type.GetInterfaces())
        {
            if (!_registry.IsAccessible(iface)) continue;
            // ContainsKey sees only properties and fields here, as methods are still pending. An
            // interface method named like a class method therefore joins its overloads, and
            // AddMethod drops it if the signature is already there. This also brings in explicitly
            // implemented methods.
            foreach (var m in iface.GetMethods())
                if (!m.IsSpecialName && !_instance.ContainsKey(m.Name) && !ReturnsForbidden(m)) AddMethod(_instance, m, extension: false);
            foreach (var p in iface.GetProperties()) if (!_instance.ContainsKey(p.Name)) AddProperty(_instance, p);
        }

        foreach (var m in type.GetMethods(StaticFlags))
            if (!m.IsSpecialName && Usable(m.DeclaringType) && !ReturnsForbidden(m)) AddMethod(_static, m, extension: false);
        // Operators are special names, which the loop above skips; they are stored under their
        // metadata names, such as op_Addition.
        foreach (var m in type.GetMethods(StaticFlags))
            if (m.IsSpecialName && m.Name.StartsWith("op_", StringComparison.Ordinal) && Usable(m.DeclaringType) && !ReturnsForbidden(m))
                AddMethod(_static, m, extension: false);
        foreach (var p in type.GetProperties(StaticFlags)) AddProperty(_static, p);
        foreach (var f in type.GetFields(StaticFlags))
        {
            if (!Usable(f.DeclaringType) || ScriptTypeRules.IsForbidden(f.FieldType)) continue;
            if (f.IsLiteral) _static.TryAdd(f.Name, new ScriptConstant(f.Name, ConstantValue(f)));
            else AddField(_static, f);
        }

        if (!type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type))
        {
            var ctors = type.GetConstructors(InstanceFlags).Where(c => !HasUnusableParameters(c)).ToList();
            var overloads = ctors.Select(c => new ScriptOverload(c, extension: false, type)).ToList();
            // Reflection lists no parameterless constructor for a struct that declares none,
            // though new T() is valid, so one is added by hand.
            if (type.IsValueType && !ctors.Any(c => c.GetParameters().Length == 0))
                overloads.Insert(0, ScriptOverload.DefaultValue(type));
            if (overloads.Count > 0) Constructors = new ScriptMethodGroup(DisplayName, "new", overloads, hasSelf: false);
        }
    }

    /// <summary>
    /// The raw value of an enum member is its underlying number, widened to long whatever the
    /// enum's base: a byte-based member of value 3 becomes 3L. Other constants keep their own type.
    /// </summary>
    static object? ConstantValue(FieldInfo f)
    {
        object? v = f.GetRawConstantValue();
        return f.FieldType.IsEnum ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : v;
    }

    /// <summary>
    /// The prefix test leaves out Rest, the field that holds the eighth and later elements of a
    /// long tuple.
    /// </summary>
    void AddTupleItems()
    {
        foreach (var f in Type.GetFields(InstanceFlags))
            if (f.Name.StartsWith("Item", StringComparison.Ordinal) && !ScriptTypeRules.IsForbidden(f.FieldType)) AddField(_instance, f);
    }

    void AddListMembers()
    {
        foreach (var m in ScriptListOps.MethodsFor(Type))
        {
            // Wrapped as read-only properties so that scripts read list.Count without calling it;
            // the getter still takes the list as self.
            if (m.Name is nameof(ScriptListOps.Count) or nameof(ScriptListOps.Length))
                _instance[m.Name] = new ScriptProperty(m.Name,
                    new ScriptMethodGroup(DisplayName, m.Name, [new ScriptOverload(m, extension: true, Type)], hasSelf: true), null);
            else AddMethod(_instance, m, extension: true);
        }
    }

    void AddListIndexer()
    {
        var (get, set) = ScriptListOps.IndexerFor(Type);
        _instance[ScriptListOps.ItemKey] = new ScriptProperty(ScriptListOps.ItemKey,
            new ScriptMethodGroup(DisplayName, "[]", [new ScriptOverload(get, extension: true, Type)], hasSelf: true),
            set == null ? null : new ScriptMethodGroup(DisplayName, "[]", [new ScriptOverload(set, extension: true, Type)], hasSelf: true));
    }

    /// <summary>
    /// Judges the declaring type, not the reflected one: a ToString inherited from object is left
    /// out, but an override declared in an accessible class is kept.
    /// </summary>
    bool Usable(Type? declaring) => declaring != null && declaring != typeof(object) && declaring != typeof(ValueType)
                                    && declaring != typeof(Enum) && _registry.IsAccessible(declaring);

    static bool ReturnsForbidden(MethodInfo m) => ScriptTypeRules.IsForbidden(m.ReturnType) || ScriptTypeRules.IsUnusable(m.ReturnType) && m.ReturnType != typeof(void);

    /// <summary>
    /// A parameter of exactly Type is let through although Type is forbidden elsewhere; Type[] or
    /// MethodInfo still rules the method or constructor out.
    /// </summary>
    static bool HasUnusableParameters(MethodBase m) => m.GetParameters().Any(p =>
        ScriptTypeRules.IsUnusable(p.ParameterType) || p.IsOut
        || ScriptTypeRules.IsForbidden(p.ParameterType) && p.ParameterType != typeof(Type));

    // Group building: overloads are gathered per name first, then frozen into method groups.
    readonly Dictionary<Dictionary<string, ScriptMember>, Dictionary<string, List<ScriptOverload>>> _pending = [];

    void AddMethod(Dictionary<string, ScriptMember> into, MethodInfo m, bool extension)
    {
        if (m.IsGenericMethodDefinition || HasUnusableParameters(m)) return;
        if (m.ReturnType != typeof(void) && ScriptTypeRules.IsUnusable(m.ReturnType)) return;
        if (!_pending.TryGetValue(into, out var groups)) _pending[into] = groups = new(StringComparer.Ordinal);
        if (!groups.TryGetValue(m.Name, out var list)) groups[m.Name] = list = [];
        // An override or a hiding member with the same signature replaces the base one.
        var sig = m.GetParameters().Skip(extension ? 1 : 0).Select(p => p.ParameterType).ToArray();
        // The first overload gathered stays, so a type's own methods win over interface methods,
        // and both over extensions. The return type plays no part in the comparison.
        if (list.Any(o => o.ParameterTypes.SequenceEqual(sig))) return;
        list.Add(new ScriptOverload(m, extension, Type));
    }

    void FinishGroups(Dictionary<string, ScriptMember> into)
    {
        if (!_pending.TryGetValue(into, out var groups)) return;
        // Instance groups count the object as Lua argument 1, so their first .NET parameter is
        // argument 2.
        bool hasSelf = ReferenceEquals(into, _instance);
        // A property, field or constant already holding the name wins, and the methods of that
        // name are discarded.
        foreach (var (name, list) in groups)
            if (!into.ContainsKey(name)) into[name] = new ScriptMethodGroup(DisplayName, name, list, hasSelf);
        _pending.Remove(into);
    }

    void AddProperty(Dictionary<string, ScriptMember> into, PropertyInfo p)
    {
        if (p.GetIndexParameters().Length > 0 || into.ContainsKey(p.Name)) return;
        if (!Usable(p.DeclaringType) && !(p.DeclaringType?.IsInterface ?? false)) return;
        if (ScriptTypeRules.IsForbidden(p.PropertyType) || ScriptTypeRules.IsUnusable(p.PropertyType)) return;
        // Without an argument these return public accessors only, so a property with a private
        // setter becomes read-only to scripts.
        var get = p.GetGetMethod();
        var set = p.GetSetMethod();
        if (get == null && set == null) return;
        into[p.Name] = new ScriptProperty(p.Name,
            get == null ? null : new ScriptAccessor(DisplayName, p.Name, p, write: false, Type),
            set == null ? null : new ScriptAccessor(DisplayName, p.Name, p, write: true, Type));
    }

    void AddField(Dictionary<string, ScriptMember> into, FieldInfo f)
    {
        if (into.ContainsKey(f.Name)) return;
        // Tuple fields skip the Usable test because a tuple's items are offered whether or not the
        // registry makes its type accessible.
        if (!ScriptTypeRules.IsValueTuple(Type) && !Usable(f.DeclaringType)) return;
        if (ScriptTypeRules.IsForbidden(f.FieldType) || ScriptTypeRules.IsUnusable(f.FieldType)) return;
        into[f.Name] = new ScriptProperty(f.Name,
            new ScriptAccessor(DisplayName, f.Name, f, write: false, Type),
            f.IsInitOnly || f.IsLiteral ? null : new ScriptAccessor(DisplayName, f.Name, f, write: true, Type));
    }
}
