using System.Runtime.CompilerServices;

namespace Tarnwick.Engine.Ui.Layout;

/// <summary>Something that wants to hear, once, that the pending layout has been applied (a scroll rect measuring its content).</summary>
public interface IPostLayoutHandler
{
    void OnPostLayout();
}

/// <summary>
/// The layout pass of one host, run inside the UI's layout step (after late update, before meshes are
/// rebuilt). Layout roots marked dirty are rebuilt outermost first: sizes are asked for bottom-up and set
/// top-down, horizontally and then vertically. Layout groups are also rebuilt when their set of children
/// (which are active, and where) changed since the last pass, so adding, removing or hiding a child needs
/// no explicit marking. Then every queued post-layout handler runs.
/// </summary>
internal sealed class LayoutSystem
{
    static readonly ConditionalWeakTable<EngineHost, LayoutSystem> Systems = new();

    readonly List<RectTransform> _dirty = new();
    readonly List<RectTransform> _rebuilding = new();
    readonly List<IPostLayoutHandler> _post = new();
    readonly List<IPostLayoutHandler> _postRunning = new();
    readonly List<LayoutGroup> _groups = new();
    bool _running;

    LayoutSystem(EngineHost host) => UiSystem.Of(host).LayoutRequested += Run;

    public static LayoutSystem Of(EngineHost host) => Systems.GetValue(host, static h => new LayoutSystem(h));

    public static LayoutSystem? Current => EngineHost.Current is { } h ? Of(h) : null;

    public void AddGroup(LayoutGroup g)
    {
        if (!_groups.Contains(g)) _groups.Add(g);
    }

    public void RemoveGroup(LayoutGroup g) => _groups.Remove(g);

    public void MarkDirty(RectTransform root)
    {
        if (!_dirty.Contains(root)) _dirty.Add(root);
    }

    public void QueuePostLayout(IPostLayoutHandler handler)
    {
        if (!_post.Contains(handler)) _post.Add(handler);
    }

    void Run()
    {
        if (_running) return;
        _running = true;
        try
        {
            for (int i = 0; i < _groups.Count; i++)
                if (_groups[i].IsActiveAndEnabled && _groups[i].ChildrenChanged()) LayoutRebuilder.MarkLayoutForRebuild(_groups[i].RectTransform);

            // Rebuilding may mark more roots dirty (a fitter resizing a group's parent): go round until quiet.
            for (int round = 0; round < 8 && _dirty.Count > 0; round++)
            {
                _rebuilding.Clear();
                _rebuilding.AddRange(_dirty);
                _dirty.Clear();
                _rebuilding.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
                foreach (var root in _rebuilding)
                    if (root.IsAlive && root.SceneObject.ActiveInHierarchy) LayoutRebuilder.Rebuild(root);
            }
            _dirty.Clear();

            _postRunning.Clear();
            _postRunning.AddRange(_post);
            _post.Clear();
            foreach (var h in _postRunning)
            {
                try { h.OnPostLayout(); }
                catch (Exception e) { Log.Error($"{h.GetType().Name}.OnPostLayout failed", e); }
            }
            _postRunning.Clear();
        }
        finally { _running = false; }
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
