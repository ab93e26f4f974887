using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarnwick.Platform.Lua;

/// <summary>
/// The script-facing classes of one program: which .NET types the scripts reach through the global
/// <c>CS</c> table and under which path, which extension members are attached to which types, and
/// which assemblies the general member access may look into. A runtime takes its classes from one
/// registry; the member wrappers are built once per registry and shared by every runtime that uses it.
/// Registration is one line per class: <c>registry.Register&lt;ViewBase&gt;()</c>.
/// </summary>
public sealed class LuaClassRegistry
{
    readonly object _gate = new();
    readonly List<ScriptClass> _classes = [];
    readonly Dictionary<Type, ScriptClass> _byType = [];
    readonly Dictionary<Type, List<MethodInfo>> _extensions = [];
    readonly List<Assembly> _assemblies = [];
    readonly ConcurrentDictionary<Type, ScriptTypeMembers> _members = new();
    readonly ConcurrentDictionary<Type, int> _typeIds = new();
    readonly List<Type> _typesById = [typeof(void)];
    bool _frozen;

    static readonly string BindingNamespace = typeof(LuaClassRegistry).Namespace!;

    /// <summary>
    /// A registry that lets the general member access see the program's own assemblies
    /// (every assembly whose name starts with "Tarnwick", and the hot-update module "GameLogic").
    /// </summary>
    public LuaClassRegistry() { }

    /// <summary>Registers <typeparamref name="T"/> under its default script path (see <see cref="DefaultPath"/>).</summary>
    public LuaClassRegistry Register<T>(string? scriptPath = null) => Register(typeof(T), scriptPath);

    public LuaClassRegistry Register(Type type, string? scriptPath = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (ScriptTypeRules.IsForbidden(type) || type.IsGenericTypeDefinition || type.IsPointer || type.IsByRefLike)
            throw new ArgumentException("Type " + type.FullName + " cannot be script-facing.", nameof(type));
        string path = scriptPath ?? DefaultPath(type);
        if (path.Length == 0 || path.Split('.').Any(p => p.Length == 0))
            throw new ArgumentException("Bad script path '" + path + "'.", nameof(scriptPath));
        lock (_gate)
        {
            ThrowIfFrozen();
            if (_byType.ContainsKey(type)) return this;
            if (_classes.Any(c => c.Path == path))
                throw new ArgumentException("The script path '" + path + "' is already taken.", nameof(scriptPath));
            var cls = new ScriptClass(type, path);
            _classes.Add(cls);
            _byType[type] = cls;
        }
        return this;
    }

    /// <summary>
    /// Attaches every public static extension method of <paramref name="staticClass"/> as an instance member
    /// of the type of its first parameter (and of that type's subclasses): <c>obj:IntoScreen()</c>.
    /// </summary>
    public LuaClassRegistry RegisterExtensions(Type staticClass)
    {
        ArgumentNullException.ThrowIfNull(staticClass);
        var methods = staticClass.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.IsDefined(typeof(ExtensionAttribute), false) && !m.IsGenericMethodDefinition)
            .ToList();
        if (methods.Count == 0)
            throw new ArgumentException(staticClass.FullName + " has no public extension methods.", nameof(staticClass));
        lock (_gate)
        {
            ThrowIfFrozen();
            foreach (var m in methods)
            {
                var target = m.GetParameters()[0].ParameterType;
                if (!_extensions.TryGetValue(target, out var list)) _extensions[target] = list = [];
                if (!list.Contains(m)) list.Add(m);
            }
        }
        return this;
    }

    /// <summary>Lets the general member access see public members of the types of one more assembly.</summary>
    public LuaClassRegistry AllowAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (_gate)
        {
            ThrowIfFrozen();
            if (!_assemblies.Contains(assembly)) _assemblies.Add(assembly);
        }
        return this;
    }

    /// <summary>
    /// The path a type gets by default: types of the program's own "Tarnwick..." namespaces appear by their
    /// name alone (<c>CS.SceneObject</c>); others keep their namespace (<c>CS.MVC.ViewBase</c>); types
    /// without a namespace appear by their name (<c>CS.GameLancher</c>).
    /// </summary>
    public static string DefaultPath(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        for (var outer = type.DeclaringType; outer != null; outer = outer.DeclaringType) name = outer.Name + "." + name;
        string? ns = type.Namespace;
        if (string.IsNullOrEmpty(ns) || ns == "Tarnwick" || ns.StartsWith("Tarnwick.", StringComparison.Ordinal)) return name;
        return ns + "." + name;
    }

    /// <summary>The registered classes, in registration order (reading them closes the registration).</summary>
    public IReadOnlyList<ScriptClass> Classes
    {
        get { lock (_gate) { _frozen = true; return _classes.ToArray(); } }
    }

    internal ScriptClass? ClassOf(Type type)
    {
        lock (_gate) return _byType.GetValueOrDefault(type);
    }

    /// <summary>True when the scripts may see public members of <paramref name="type"/>.</summary>
    internal bool IsAccessible(Type type)
    {
        if (ClassOf(type) != null) return true;
        if (ScriptTypeRules.IsForbidden(type)) return false;
        // The binding itself (runtimes, registries, references) is nothing a script should steer.
        if (type.Namespace is { } ns && (ns == BindingNamespace || ns.StartsWith(BindingNamespace + ".", StringComparison.Ordinal))) return false;
        var asm = type.Assembly;
        lock (_gate) if (_assemblies.Contains(asm)) return true;
        string? name = asm.GetName().Name;
        return name != null && (name == "Tarnwick" || name.StartsWith("Tarnwick.", StringComparison.Ordinal) || name == "GameLogic");
    }

    internal IEnumerable<MethodInfo> ExtensionsFor(Type type)
    {
        lock (_gate)
        {
            var found = new List<MethodInfo>();
            foreach (var (target, list) in _extensions)
                if (target.IsAssignableFrom(type)) found.AddRange(list);
            return found;
        }
    }

    internal ScriptTypeMembers MembersOf(Type type) => _members.GetOrAdd(type, t => new ScriptTypeMembers(t, this));

    /// <summary>A small number for a type, shared by every runtime of this registry (metatable slots).</summary>
    internal int TypeId(Type type) => _typeIds.GetOrAdd(type, t =>
    {
        lock (_gate) { _typesById.Add(t); return _typesById.Count - 1; }
    });

    internal Type TypeById(int id)
    {
        lock (_gate) return id > 0 && id < _typesById.Count ? _typesById[id] : typeof(void);
    }

    /// <summary>The name a type has in messages to scripts: its script path, or its plain name.</summary>
    internal string DisplayName(Type type) => ClassOf(type)?.Path ?? ScriptTypeRules.FriendlyName(type);

    void ThrowIfFrozen()
    {
        if (_frozen) throw new InvalidOperationException("Script classes are registered before the first runtime is created.");
    }
}
