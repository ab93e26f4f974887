using Tarnwick.Engine;
using Tarnwick.Platform.Lua;

namespace MVC;

/// <summary>
/// Hands a UI view's parts to the scripts: the scene objects below the view whose names begin with "_",
/// each with all of its components and their type names, written into script tables by part name.
/// A nested view keeps its own parts. A script table can also ask to be told when the view goes.
/// </summary>
public class ViewBase : Component
{
    public List<string> ComponentNames = new();
    public List<Component> Components = new();
    public List<int> ComponentCount = new();
    public List<string> TypeString = new();
    public List<string> ExcludeList = new();
    ScriptFunction? _desLuaTable;

    /// <summary>Collects the parts again, from scratch.</summary>
    public void FindUI()
    {
        ComponentNames.Clear();
        Components.Clear();
        ComponentCount.Clear();
        TypeString.Clear();
        Collect(SceneObject, isView: true);
    }

    void Collect(SceneObject obj, bool isView)
    {
        if (obj.Name.StartsWith('_'))
        {
            // The first part of a name wins; a later one is skipped with everything below it.
            if (ComponentNames.Contains(obj.Name)) return;
            ComponentNames.Add(obj.Name);
            int count = 0;
            foreach (var c in obj.GetComponentSlots())
            {
                if (c == null)
                {
                    Log.Error("组件中" + SceneObject.Name + "  :空的组件:" + obj.Name);
                    continue;
                }
                Components.Add(c);
                TypeString.Add(c.GetType().Name);
                count++;
            }
            ComponentCount.Add(count);
        }
        if (!isView && obj.GetComponent<ViewBase>() != null) return;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, isView: false);
    }

    /// <summary>
    /// Stores each part's components (1-based, in their order on the object) in <paramref name="table"/> under
    /// the part's name, and their type names likewise in <paramref name="typeTable"/> when one is given.
    /// </summary>
    public void DictToLuaTable(ScriptTable table, ScriptTable? typeTable)
    {
        ArgumentNullException.ThrowIfNull(table);
        Export(table, Components.Cast<object?>().ToList());
        if (typeTable != null) Export(typeTable, TypeString.Cast<object?>().ToList());
    }

    void Export(ScriptTable into, List<object?> values)
    {
        int start = 0;
        for (int i = 0; i < ComponentNames.Count; i++)
        {
            int n = ComponentCount[i];
            using var part = into.Runtime.NewArray(values.GetRange(start, n));
            into.Set(ComponentNames[i], part);
            start += n;
        }
    }

    /// <summary>Remembers the table's "OnDestory" function, called without arguments when the view is destroyed.</summary>
    public void SetOnDestory(ScriptTable table)
    {
        _desLuaTable?.Dispose();
        _desLuaTable = table?.Get("OnDestory") as ScriptFunction;
    }

    protected override void OnDestroy()
    {
        var callback = _desLuaTable;
        _desLuaTable = null;
        // After a restart the scripts that asked are gone with their runtime: nobody is left to tell.
        if (callback == null || callback.Runtime.IsDisposed) return;
        using (callback)
        {
            try { callback.Call(); }
            catch (Exception e) when (e is LuaScriptException or ObjectDisposedException)
            {
                Log.Error("OnDestory of view '" + Name + "': " + e.Message);
            }
        }
    }
}
