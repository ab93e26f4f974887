namespace Tarnwick.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a transform and an ordered list of components.
/// Creation steps of components run when the object first becomes active in the hierarchy.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    bool _destroying;

    public SceneObject(string name = "New Object") : this(name, typeof(Transform)) { }

    /// <summary>Creates an object whose transform is of the given kind (a rect transform for UI objects).</summary>
    public SceneObject(string name, Type transformType) : this(EngineHost.RequireCurrent(), name, transformType) { }

    /// <summary>
    /// Creates an object in the given host: a component that builds objects of its own builds them in its
    /// host, whichever host the code that woke it runs in.
    /// </summary>
    public SceneObject(EngineHost host, string name, Type? transformType = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        Name = name;
        Host = host;
        transformType ??= typeof(Transform);
        var t = (Transform)Activator.CreateInstance(transformType)!;
        t.Attach(this);
        _components.Add(t);
        Host.AddRoot(this);
        Awaken(t);
    }

    public EngineHost Host { get; }

    public Transform Transform => (Transform)_components[0];

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o.Transform.Parent?.SceneObject)
                if (!o._activeSelf || !o.IsAlive) return false;
            return true;
        }
    }

    /// <summary>Kept across scene loads; only meaningful on root objects.</summary>
    public bool IsPersistent { get; private set; }

    public void MarkPersistent()
    {
        IsPersistent = true;
        if (Transform.Parent != null) Transform.SetParent(null);
    }

    /// <summary>Layer index used by cameras and raycasts (the UI uses 5).</summary>
    public int Layer { get; set; }

    public void SetActive(bool value)
    {
        if (!IsAlive || _activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        Host.NoteSceneChanged();
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActivation(now);
    }

    /// <summary>Sets the active flag without running any step (scene loading activates every root first).</summary>
    internal void SetActiveFlagOnly(bool value)
    {
        _activeSelf = value;
        Host.NoteSceneChanged();
    }

    /// <summary>Runs the creation/enable or disable steps of this subtree after its effective state changed.</summary>
    internal void PropagateActivation(bool active)
    {
        if (!IsAlive) return;
        var snapshot = _components.ToArray();
        if (active)
        {
            foreach (var c in snapshot)
            {
                if (!c.IsAlive || !ActiveInHierarchy) continue;
                if (!c.Awoken) Awaken(c);
                else if (c.Enabled && !c.EnabledCalled) CallEnable(c);
            }
        }
        else
        {
            foreach (var c in snapshot)
                if (c.IsAlive) { CallDisable(c); Host.Routines.StopAllOf(c); }
        }
        foreach (var child in Transform.ChildrenSnapshot())
            if (child.SceneObject._activeSelf) child.SceneObject.PropagateActivation(active);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add a component to a destroyed object");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type)) return ReplaceTransform(type);
        var c = (Component)Activator.CreateInstance(type)!;
        c.Attach(this);
        _components.Add(c);
        Host.Register(c);
        if (ActiveInHierarchy) Awaken(c);
        return c;
    }

    /// <summary>Adds a component that was created elsewhere (template loading builds them before attaching).</summary>
    internal void AttachCreated(Component c, bool awaken)
    {
        c.Attach(this);
        _components.Add(c);
        Host.Register(c);
        if (awaken && ActiveInHierarchy) Awaken(c);
    }

    Transform ReplaceTransform(Type type)
    {
        var old = Transform;
        if (type.IsInstanceOfType(old)) return old;
        var t = (Transform)Activator.CreateInstance(type)!;
        t.Attach(this);
        t.CopyFrom(old);
        _components[0] = t;
        old.MarkDestroyed();
        if (ActiveInHierarchy) Awaken(t);
        return t;
    }

    void Awaken(Component c)
    {
        c.Awoken = true;
        Guard(c, "Awake", static x => x.Awake());
        if (c.IsAlive && c.Enabled && ActiveInHierarchy) CallEnable(c);
    }

    static void CallEnable(Component c)
    {
        c.EnabledCalled = true;
        c.NoteSceneChanged();
        Guard(c, "OnEnable", static x => x.OnEnable());
    }

    static void CallDisable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.NoteSceneChanged();
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    internal void TryEnable(Component c)
    {
        if (!ActiveInHierarchy) return;
        if (!c.Awoken) Awaken(c);
        else if (!c.EnabledCalled) CallEnable(c);
    }

    internal void TryDisable(Component c) => CallDisable(c);

    internal static void Guard(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{step} on '{c.Name}' failed", e); }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    /// <summary>Every component slot in order, transform first; a component whose type is missing reads as null.</summary>
    public List<Component?> GetComponentSlots()
    {
        var list = new List<Component?>(_components.Count);
        foreach (var c in _components)
            if (c.IsAlive) list.Add(c is MissingComponent ? null : c);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components)
                if (c is T t && c.IsAlive) into.Add(t);
            for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into, inactive);
        }
    }

    /// <summary>
    /// The first active object with the name, searching every root in order, depth first. A name with "/"
    /// is a path: its first part names an object anywhere, the rest is found below it.
    /// </summary>
    public static SceneObject? Find(string name)
    {
        var host = EngineHost.Current;
        if (host == null || string.IsNullOrEmpty(name)) return null;
        string trimmed = name.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var root in host.Roots)
        {
            var hit = FindIn(root, first, slash < 0 ? null : trimmed[(slash + 1)..], rootsOnly: name.StartsWith('/'));
            if (hit != null) return hit;
        }
        return null;
    }

    static SceneObject? FindIn(SceneObject o, string first, string? rest, bool rootsOnly)
    {
        if (!o.IsAlive) return null;
        if (o.Name == first)
        {
            var target = rest == null ? o : o.Transform.Find(rest)?.SceneObject;
            if (target != null && target.ActiveInHierarchy) return target;
        }
        if (rootsOnly) return null;
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var hit = FindIn(o.Transform.GetChild(i).SceneObject, first, rest, false);
            if (hit != null) return hit;
        }
        return null;
    }

    internal void RemoveComponentNow(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("a transform cannot be removed; destroy the object instead");
        if (!c.IsAlive) return;
        CallDisable(c);
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
        Host.Routines.StopAllOf(c);
        _components.Remove(c);
        c.MarkDestroyed();
        Host.Unregister(c);
        Host.NoteSceneChanged();
    }

    internal void DestroyNow()
    {
        if (_destroying || !IsAlive) return;
        _destroying = true;
        var snapshot = _components.ToArray();
        foreach (var c in snapshot) if (c.IsAlive) CallDisable(c);
        foreach (var c in snapshot)
        {
            if (!c.IsAlive) continue;
            if (c.Awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
            Host.Routines.StopAllOf(c);
        }
        foreach (var child in Transform.ChildrenSnapshot()) child.SceneObject.DestroyNow();
        foreach (var c in snapshot) { c.MarkDestroyed(); Host.Unregister(c); }
        Transform.DetachFromParentForDestroy();
        Host.RemoveRoot(this);
        MarkDestroyed();
        Host.NoteSceneChanged();
    }

    /// <summary>A copy of this object and its subtree under the given parent, keeping local coordinates.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Templates.TemplateCloner.Clone(original, parent);
}
