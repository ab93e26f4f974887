namespace Tarnwick.Platform.Lua;

/// <summary>
/// The .NET objects that Lua holds, by the small id their userdata carries. A reference-type object has one
/// live id at a time (so Lua sees one userdata per object); value types get a fresh id per push.
/// </summary>
internal sealed class LuaObjectTable
{
    readonly List<object?> _objects = [null];
    readonly Stack<int> _free = new();
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    public int Count => _objects.Count - 1 - _free.Count;

    public bool TryGetId(object o, out int id) => _ids.TryGetValue(o, out id);

    public int Add(object o, bool identity)
    {
        int id;
        if (_free.Count > 0) { id = _free.Pop(); _objects[id] = o; }
        else { id = _objects.Count; _objects.Add(o); }
        if (identity) _ids[o] = id;
        return id;
    }

    public object? Get(int id) => (uint)id < (uint)_objects.Count ? _objects[id] : null;

    /// <summary>Called when Lua collects a userdata. A newer userdata of the same object keeps its own id.</summary>
    public void Release(int id)
    {
        if (id <= 0 || id >= _objects.Count || _objects[id] is not { } o) return;
        _objects[id] = null;
        _free.Push(id);
        if (_ids.TryGetValue(o, out int current) && current == id) _ids.Remove(o);
    }

    public void Clear()
    {
        _objects.Clear();
        _objects.Add(null);
        _free.Clear();
        _ids.Clear();
    }
}
