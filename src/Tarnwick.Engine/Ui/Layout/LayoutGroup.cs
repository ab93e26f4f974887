using System.Numerics;

namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Base of the components that arrange their object's children: it gathers the children taking part
/// (active, rect transforms, not ignoring layout), reports the group's own sizes to the layout above,
/// and places children along an axis from the top-left inside the padding.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectChangeHandler
{
    [SerializeField] RectOffset padding = new();
    [SerializeField] TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> _children = new();
    Vector2 _totalMin, _totalPreferred, _totalFlexible;
    int _signature;

    public RectOffset Padding { get => padding; set { padding = value ?? new(); SetDirty(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children this group arranges, as gathered by the last horizontal size step.</summary>
    protected List<RectTransform> RectChildren => _children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _children.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform rt || !rt.SceneObject.ActiveInHierarchy) continue;
            if (IgnoresLayout(rt)) continue;
            _children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    protected float TotalMin(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float TotalPreferred(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float TotalFlexible(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>Where content of a size (without padding) starts along an axis, from the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        return (axis == 0 ? padding.left : padding.top) + (available - required) * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Places a child at a distance from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    /// <summary>Places a child at a distance from the left (axis 0) or top (axis 1) edge with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    protected void SetDirty()
    {
        if (IsAlive && Transform is RectTransform rt && SceneObject.ActiveInHierarchy) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected internal override void OnEnable()
    {
        LayoutSystem.Of(SceneObject.Host).AddGroup(this);
        _signature = 0;
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        LayoutSystem.Of(SceneObject.Host).RemoveGroup(this);
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    void IRectChangeHandler.OnRectChanged()
    {
        if (!UiSystem.IsRebuildingIn(SceneObject.Host)) SetDirty();
    }

    /// <summary>
    /// Whether the children that take part changed since the last layout (added, removed, shown, hidden,
    /// resized) or the group's own size did. Movement alone does not count, so children can be animated.
    /// </summary>
    internal bool ChildrenChanged()
    {
        int now = Signature();
        if (now == _signature) return false;
        _signature = now;
        return true;
    }

    /// <summary>Called after the group placed its children: their state now is what the next check compares with.</summary>
    protected void NoteLayoutDone() => _signature = Signature();

    int Signature()
    {
        var h = new HashCode();
        var own = RectTransform.Rect;
        h.Add(own.Width);
        h.Add(own.Height);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            h.Add(c.InstanceId);
            h.Add(c.SceneObject.ActiveSelf);
            if (c is RectTransform rt)
            {
                var r = rt.Rect;
                h.Add(r.Width);
                h.Add(r.Height);
                h.Add(IgnoresLayout(rt));
            }
        }
        return h.ToHashCode();
    }

    static bool IgnoresLayout(RectTransform rt)
    {
        var components = rt.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}
