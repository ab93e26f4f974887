using System.Numerics;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// A transform that places its object as a rectangle inside the parent's rectangle: anchors (fractions of
/// the parent rect), a pivot (fraction of its own rect) and either an anchored position with a size delta
/// or, equivalently, offsets of its corners from the anchors. Units are canvas units with y pointing up.
/// The anchored values are what is stored; the local position follows from them and the parent's rect at
/// once, so reading the position right after a change sees the new place.
/// </summary>
public class RectTransform : Transform
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    Vector2 _anchorMin = Half;
    Vector2 _anchorMax = Half;
    Vector2 _pivot = Half;
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100, 100);

    Vector3 _written;          // the local position this transform last handed to the base transform
    Rect _lastRect;
    Vector3 _lastLocal;
    bool _notifying;
    bool _notifyAgain;

    /// <summary>The graphic, group and clipper of this object that the renderer reads (set when they are enabled).</summary>
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal IClipper? Clipper;
    internal Canvas? OwnCanvas;

    [SerializeField]
    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Recalculate(); } }

    [SerializeField]
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Recalculate(); } }

    /// <summary>The point of the rect (as fractions of its size) that sits at the anchored position; rotation and scale turn about it.</summary>
    [SerializeField]
    public Vector2 Pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Recalculate(); } }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    [SerializeField]
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition == value) return; _anchoredPosition = value; Recalculate(); }
    }

    /// <summary>The size of the rect minus the distance between the anchors.</summary>
    [SerializeField]
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Recalculate(); } }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, base.LocalPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            var p = base.LocalPosition;
            if (p.Z != value.Z) { _written = p with { Z = value.Z }; base.LocalPosition = _written; }
            Recalculate();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            Recalculate();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            Recalculate();
        }
    }

    /// <summary>The rect in this transform's own space: its origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rect in the parent's space (where the parent's pivot is the origin).</summary>
    public Rect RectInParentSpace
    {
        get
        {
            var r = Rect;
            var p = LocalPosition;
            return new Rect(r.X + p.X, r.Y + p.Y, r.Width, r.Height);
        }
    }

    /// <summary>Changes of the rect's size or place since creation; graphics and layout compare it.</summary>
    public int RectVersion { get; private set; }

    public override Vector3 LocalPosition
    {
        get => base.LocalPosition;
        set
        {
            var reference = AnchorReference();
            _anchoredPosition = new Vector2(value.X - reference.X, value.Y - reference.Y);
            _written = value;
            base.LocalPosition = value;
            Recalculate();
        }
    }

    /// <summary>Sets the rect's size on one axis, keeping the anchors (and so changing the size delta).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int i = (int)axis;
        var d = _sizeDelta;
        float span = Component(ParentSize, i) * (Component(_anchorMax, i) - Component(_anchorMin, i));
        d = With(d, i, size - span);
        SizeDelta = d;
    }

    /// <summary>Anchors the rect to one parent edge and places it at an inset from that edge with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int i = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool far = edge is RectEdge.Top or RectEdge.Right;
        float anchor = far ? 1 : 0;
        _anchorMin = With(_anchorMin, i, anchor);
        _anchorMax = With(_anchorMax, i, anchor);
        _sizeDelta = With(_sizeDelta, i, size);
        float pivot = Component(_pivot, i);
        _anchoredPosition = With(_anchoredPosition, i, far ? -inset - size * (1 - pivot) : inset + size * pivot);
        Recalculate();
    }

    /// <summary>The four corners of the rect in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>
    /// The point of this rect's plane under a screen point (pixels, y up), in this transform's local space.
    /// False when the plane is edge-on to the screen.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        var inverse = WorldToLocalMatrix;
        var origin = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        var direction = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        if (MathF.Abs(direction.Z) < 1e-6f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        float t = -origin.Z / direction.Z;
        var hit = origin + direction * t;
        localPoint = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>Whether a screen point (pixels, y up) lies inside this rect (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPoint(screenPoint, out var p)) return false;
        var r = Rect;
        return p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;
    }

    /// <summary>The nearest canvas at or above this object, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t != null; t = t.Parent)
                if (t is RectTransform { OwnCanvas: { } c }) return c;
            for (Transform? t = this; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    Vector2 ParentSize => Parent is RectTransform p ? p.Rect.Size : Vector2.Zero;

    /// <summary>Where the anchor reference point lies in the parent's space: anchors blended by the pivot.</summary>
    Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var blend = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * blend;
    }

    /// <summary>
    /// Brings the base transform's position in line with the anchored values, and tells the object and
    /// the child rects when the rect changed.
    /// </summary>
    internal void Recalculate()
    {
        var reference = AnchorReference();
        var z = base.LocalPosition.Z;
        var local = new Vector3(reference + _anchoredPosition, z);
        if (local != base.LocalPosition)
        {
            _written = local;
            base.LocalPosition = local;
        }
        else _written = local;

        var rect = Rect;
        bool sizeChanged = rect != _lastRect;
        if (!sizeChanged && local == _lastLocal) return;
        _lastRect = rect;
        _lastLocal = local;
        RectVersion++;
        NoteSceneChanged(); // a rect mask without a graphic clips by this rect
        NotifyRectChanged();
        if (!sizeChanged) return;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.Recalculate();
    }

    /// <summary>
    /// Calls the rect-change handlers. A handler that changes the rect again (a fitter sizing itself) does
    /// not recurse: the change is noted and the handlers run once more after the current round.
    /// </summary>
    void NotifyRectChanged()
    {
        if (_notifying) { _notifyAgain = true; return; }
        if (!IsAlive || !Awoken) return;
        _notifying = true;
        try
        {
            int rounds = 0;
            do
            {
                _notifyAgain = false;
                var components = SceneObject.Components;
                int n = components.Count;
                for (int i = 0; i < n && i < components.Count; i++)
                {
                    if (components[i] is not IRectChangeHandler h || !components[i].IsActiveAndEnabled) continue;
                    try { h.OnRectChanged(); }
                    catch (Exception e) { Log.Error($"{components[i].GetType().Name}.OnRectChanged on '{Name}' failed", e); }
                }
            } while (_notifyAgain && ++rounds < 8);
            if (_notifyAgain) Log.Warning($"Rect of '{Name}' kept changing inside its own change handlers; stopped after 8 rounds");
        }
        finally
        {
            _notifying = false;
            _notifyAgain = false;
        }
    }

    protected override void OnParentChanged(Transform? oldParent)
    {
        // When the base transform kept the world position it rewrote the local position: take the anchored
        // position from it. Otherwise the anchored values stay and the position follows the new parent.
        var local = base.LocalPosition;
        if (local != _written)
        {
            var reference = AnchorReference();
            _anchoredPosition = new Vector2(local.X - reference.X, local.Y - reference.Y);
        }
        Recalculate();
        base.OnParentChanged(oldParent);
    }

    internal override void CopyFrom(Transform old)
    {
        base.CopyFrom(old);
        var local = base.LocalPosition;
        var reference = AnchorReference();
        _anchoredPosition = new Vector2(local.X - reference.X, local.Y - reference.Y);
        _written = local;
        _lastRect = Rect;
        _lastLocal = local;
    }

    protected internal override void Awake()
    {
        // Template data may have written the base position field directly; the anchored values win unless
        // nothing but that field was given.
        var local = base.LocalPosition;
        if (local != _written && _anchoredPosition == Vector2.Zero)
        {
            var reference = AnchorReference();
            _anchoredPosition = new Vector2(local.X - reference.X, local.Y - reference.Y);
        }
        Recalculate();
        base.Awake();
    }

    static float Component(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    static Vector2 With(Vector2 v, int i, float value) => i == 0 ? v with { X = value } : v with { Y = value };
}
