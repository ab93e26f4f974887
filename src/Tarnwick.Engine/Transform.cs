/*
 * Composes local position, rotation and scale into matrices and keeps the parent and child links
 * of a scene tree in step on both sides. World values are worked out on demand by walking up
 * through _parent, so a move of an ancestor needs no push down to its descendants. Property
 * setters write a field and call Touch, while SetParent rewrites the links first and then, if
 * asked, the local values. An object without a parent has its order kept by the host's root list
 * instead of a _children list.
 */
using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place in the
/// hierarchy (parent and ordered children).
/// </summary>
public class Transform : Component
{
    Transform? _parent;
    readonly List<Transform> _children = new();

    [SerializeField] Vector3 localPosition;
    [SerializeField] Quaternion localRotation = Quaternion.Identity;
    [SerializeField] Vector3 localScale = Vector3.One;

    /// <summary>Bumped on every change of this transform's local values or parent (setting a value it already has is no change); layout and drawing read it.</summary>
    public int Version { get; private set; }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A copy, so a caller can reparent or remove children while looping over it.
    /// </summary>
    internal Transform[] ChildrenSnapshot() => _children.ToArray();

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // IsChildOf counts a transform as its own child, so this also rejects parenting to itself.
        // A cycle would make Root and the world matrix walk for ever.
        if (parent != null && (!parent.IsAlive || parent.IsChildOf(this)))
            throw new InvalidOperationException($"'{parent.Name}' cannot become the parent of '{Name}'");
        var so = SceneObject;
        bool wasActive = so.ActiveInHierarchy;
        // World matrix and active state both depend on the ancestors, so they are taken before the
        // links change.
        Matrix4x4 world = LocalToWorldMatrix;

        _parent?._children.Remove(this);
        var oldParent = _parent;
        _parent = parent;
        if (parent == null) so.Host.AddRoot(so);
        else
        {
            if (oldParent == null) so.Host.RemoveRoot(so);
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            // Matrices here apply left to right (world = local * parent world), so the parent's
            // inverse goes on the right. With plain offsets, world x 5 under a parent at x 2 gives
            // local x 3.
            var local = parent == null ? world : world * InverseOf(parent.LocalToWorldMatrix);
            // If the matrix cannot be split, the old local values stay and the object takes its
            // place relative to the new parent.
            if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
            {
                // Written to the fields, not the properties, so the whole change raises Version
                // once, through the Touch below.
                localScale = s; localRotation = r; localPosition = p;
            }
        }
        Touch();
        OnParentChanged(oldParent);
        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
        bool nowActive = so.ActiveInHierarchy;
        if (wasActive != nowActive) so.PropagateActivation(nowActive);
    }

    /// <summary>
    /// Only the old parent is told; the object is not added to the host's roots, and neither Touch
    /// nor OnParentChanged runs.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        var p = _parent;
        if (p == null) return;
        p._children.Remove(this);
        _parent = null;
        NoteSceneChanged();
        p.OnChildrenChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int SiblingIndex
    {
        get => _parent == null ? SceneObject.Host.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);
        set
        {
            if (_parent == null) { SceneObject.Host.MoveRoot(SceneObject, value); return; }
            var list = _parent._children;
            // The index is the final place, counted after removal: moving A to 2 in A B C D gives
            // B C A D. int.MaxValue clamps to 3, which appends once A is out.
            int target = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(target, this);
            NoteSceneChanged();
            _parent.OnChildrenChanged();
        }
    }

    public void SetSiblingIndex(int index) => SiblingIndex = index;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The descendant at a relative path such as "UIWindow/Slider"; ".." steps up. Null when absent.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Reached when a name was not found or ".." stepped above the root while parts remain.
            if (current == null) return null;
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { current = current._parent; continue; }
            Transform? next = null;
            // The first live match in sibling order is final; a later child of the same name is
            // not tried if the rest of the path fails.
            foreach (var c in current._children)
                if (c.IsAlive && c.SceneObject.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition == value) return; localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { if (localRotation == value) return; localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale == value) return; localScale = value; Touch(); }
    }

    /// <summary>Rotation as Euler angles in degrees (x, y, z applied as z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            // Kept with the values it was made from (not a dirty flag): template data writes the fields directly.
            if (localPosition != _matrixPosition || localRotation != _matrixRotation || localScale != _matrixScale)
            {
                _localMatrix = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                _matrixPosition = localPosition;
                _matrixRotation = localRotation;
                _matrixScale = localScale;
            }
            return _localMatrix;
        }
    }

    Matrix4x4 _localMatrix = Matrix4x4.Identity;
    /// <summary>
    /// These starting values match the identity matrix above, so the cache is valid before its
    /// first rebuild.
    /// </summary>
    Vector3 _matrixPosition;
    Quaternion _matrixRotation = Quaternion.Identity;
    Vector3 _matrixScale = Vector3.One;

    public Matrix4x4 LocalToWorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorldMatrix;

    public Matrix4x4 WorldToLocalMatrix => InverseOf(LocalToWorldMatrix);

    public Vector3 Position
    {
        // localPosition is already in the parent's space, so the parent's matrix is used, not this
        // transform's own.
        get => _parent == null ? localPosition : Vector3.Transform(localPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent == null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right side first, the reverse of the matrix order, so the
        // parent stands on the left.
        get => _parent == null ? localRotation : _parent.Rotation * localRotation;
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>
    /// Multiplied axis by axis with rotation left out, so it is only approximate for a turned
    /// object under an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale => _parent == null ? localScale : localScale * _parent.LossyScale;

    /// <summary>Moves along the object's own axes (rotation applied, scale not), like a step in its facing.</summary>
    public void Translate(Vector3 translation) => Position += Vector3.Transform(translation, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    protected void Touch()
    {
        // Raised before the hook, so an override already sees the new Version.
        Version++;
        NoteSceneChanged();
        OnTransformChanged();
    }

    /// <summary>Called after local values change; rect transforms use it to mark layout dirty.</summary>
    protected virtual void OnTransformChanged() { }

    protected virtual void OnParentChanged(Transform? oldParent) { }

    protected virtual void OnChildrenChanged() { }

    /// <summary>Takes over the hierarchy place and local values of the transform this one replaces.</summary>
    internal virtual void CopyFrom(Transform old)
    {
        localPosition = old.localPosition;
        localRotation = old.localRotation;
        localScale = old.localScale;
        _parent = old._parent;
        if (_parent != null)
        {
            int i = _parent._children.IndexOf(old);
            // Takes the old transform's own slot, which keeps the sibling order.
            _parent._children[i] = this;
        }
        foreach (var c in old._children) { c._parent = this; _children.Add(c); }
        old._children.Clear();
        Touch();
    }

    /// <summary>
    /// A matrix with no inverse, such as one with a zero scale axis, yields identity, so world
    /// values then pass through as local ones.
    /// </summary>
    static Matrix4x4 InverseOf(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
}
