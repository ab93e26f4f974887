using Tarnwick.Engine.Assets;
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// Base of every drawn UI element. A graphic keeps its mesh in its rect's local space and rebuilds it only
/// when marked dirty (its colour, rect size or content changed); moving, scaling and fading a graphic
/// reuse the mesh. Subclasses fill the mesh in <see cref="OnPopulateMesh"/>; mesh modifiers on the same
/// object rewrite it afterwards. One graphic per object is drawn (the first enabled one).
/// </summary>
public abstract class Graphic : Component, IRectChangeHandler
{
    [SerializeField] Color color = Color.White;
    [SerializeField] bool raycastTarget = true;
    [SerializeField] Material? material;

    readonly MeshBuilder _mesh = new();
    internal bool QueuedForRebuild;
    bool _verticesDirty = true;
    int _materialVersion;

    public Color Color
    {
        get => color;
        set { if (color == value) return; color = value; SetVerticesDirty(); }
    }

    /// <summary>
    /// A multiplier on the drawn colour, apart from <see cref="Color"/>: controls fade it for their state tints
    /// and check marks. Changing it needs no mesh rebuild.
    /// </summary>
    public Color TintColor
    {
        get => _tint;
        set { if (_tint == value) return; _tint = value; NoteSceneChanged(); }
    }

    Color _tint = Color.White;

    /// <summary>Kept for templates and components that switch mesh generation styles; meshes are built one way here.</summary>
    public bool UseLegacyMeshGeneration { get; set; }

    /// <summary>Whether pointer hits test this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The material set on this graphic, or the default one; setting null goes back to the default.</summary>
    public virtual Material Material
    {
        get => material is { IsAlive: true } m ? m : DefaultMaterial;
        set { if (ReferenceEquals(material, value)) return; material = value; SetMaterialDirty(); }
    }

    public virtual Material DefaultMaterial => Assets.Material.Default;

    /// <summary>The texture the mesh samples; white when the graphic has none.</summary>
    public virtual Texture MainTexture => Texture2D.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a rect transform for its graphic");

    public Canvas? Canvas => (Transform as RectTransform)?.Canvas;

    /// <summary>The built mesh (after modifiers), in the rect's local space.</summary>
    public MeshBuilder Mesh
    {
        get
        {
            if (_verticesDirty) Rebuild();
            return _mesh;
        }
    }

    /// <summary>Bumped whenever the mesh or material changed; cheap change checks compare it.</summary>
    public int DirtyVersion { get; private set; }

    /// <summary>Position of this graphic in the last drawn frame (higher is in front); -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>Bumped by every mesh build: the placed copy of the mesh is redone when it moves on.</summary>
    internal int MeshVersion { get; private set; }

    /// <summary>The mesh in window pixels as the renderer last placed it (kept while neither moves on).</summary>
    internal PlacedMesh? Placed;

    /// <summary>The texture the last frame drew this graphic with, to notice a change no setter reported.</summary>
    internal Texture? DrawnTexture;

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        DirtyVersion++;
        NoteSceneChanged();
        if (IsAlive && Awoken && !QueuedForRebuild) UiSystem.Existing(SceneObject.Host)?.QueueRebuild(this);
    }

    /// <summary>Notes a change of material or texture.</summary>
    public virtual void SetMaterialDirty()
    {
        DirtyVersion++;
        NoteSceneChanged();
    }

    public void SetAllDirty()
    {
        SetMaterialDirty();
        SetVerticesDirty();
    }

    /// <summary>Builds the mesh now: the graphic's own quads, then each enabled mesh modifier of the object.</summary>
    public void Rebuild()
    {
        _verticesDirty = false;
        MeshVersion++;
        NoteSceneChanged();
        _mesh.Clear();
        if (Transform is not RectTransform _) return;
        try { OnPopulateMesh(_mesh); }
        catch (Exception e) { Log.Error($"{GetType().Name}.OnPopulateMesh on '{Name}' failed", e); _mesh.Clear(); }
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IMeshModifier m || !components[i].IsActiveAndEnabled) continue;
            try { m.ModifyMesh(_mesh); }
            catch (Exception e) { Log.Error($"{components[i].GetType().Name}.ModifyMesh on '{Name}' failed", e); }
        }
    }

    /// <summary>Fills the mesh; the base draws the rect in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.AddRect(RectTransform.Rect, color, new Rect(0, 0, 1, 1));
    }

    /// <summary>Whether the mesh must be rebuilt (also when something it depends on moved on).</summary>
    internal bool NeedsRebuild
    {
        get
        {
            if (_verticesDirty) return true;
            var m = Material;
            if (m.Version != _materialVersion) { _materialVersion = m.Version; DirtyVersion++; }
            return false;
        }
    }

    /// <summary>
    /// Whether a screen point (pixels, y up) hits this graphic: it is a raycast target, active, inside its
    /// rect and every mask above, under no group that blocks raycasts off, and every raycast filter of it
    /// and its parents lets the point through.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint)
    {
        if (!raycastTarget || !IsActiveAndEnabled || Transform is not RectTransform rt) return false;
        if (!rt.ContainsScreenPoint(screenPoint)) return false;
        for (Transform? t = rt; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            var components = so.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is IRaycastFilter f && !f.IsRaycastLocationValid(screenPoint)) return false;
                if (t != rt && c is IClipper { IsClipping: true } clip && !clip.ContainsScreenPoint(screenPoint)) return false;
            }
            if (so.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas && canvas.IsRootCanvas) break;
        }
        return CanvasGroup.BlocksRaycastsAt(rt);
    }

    void IRectChangeHandler.OnRectChanged() => OnRectChanged();

    /// <summary>The rect changed size or place: the mesh follows the size.</summary>
    protected virtual void OnRectChanged() => SetVerticesDirty();

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt && rt.Graphic == null) rt.Graphic = this;
        UiSystem.Of(SceneObject.Host);
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Graphic == this)
        {
            rt.Graphic = null;
            // another enabled graphic on the object takes over
            foreach (var c in SceneObject.Components)
                if (c is Graphic g && g != this && g.IsActiveAndEnabled) { rt.Graphic = g; break; }
        }
        Depth = -1;
    }
}
