namespace Tarnwick.Engine.Ui;

/// <summary>
/// The root of a tree of UI elements. A root canvas in a screen-space mode fills the window: its rect is
/// the screen divided by the scale factor and its world units are window pixels with y up. Canvases are
/// drawn in the order of their sorting order (ties: the order they were enabled); a nested canvas is drawn
/// inline with its parent's tree unless it overrides the sorting.
/// </summary>
public class Canvas : Component
{
    [SerializeField] RenderMode renderMode;
    [SerializeField] int sortingOrder;
    [SerializeField] bool overrideSorting;
    [SerializeField] float planeDistance = 100;

    internal int EnableSequence;
    RectTransform? _rect;

    // The UI of this canvas's own host (none before the canvas is on an object, or before the host draws UI).
    UiSystem? Ui => IsAttached ? UiSystem.Existing(SceneObject.Host) : null;

    public RenderMode RenderMode { get => renderMode; set { renderMode = value; NoteSceneChanged(); Ui?.CanvasChanged(this); } }

    public int SortingOrder { get => sortingOrder; set { sortingOrder = value; NoteSceneChanged(); Ui?.CanvasChanged(this); } }

    /// <summary>A nested canvas that overrides sorting is drawn on its own at its sorting order.</summary>
    public bool OverrideSorting { get => overrideSorting; set { overrideSorting = value; NoteSceneChanged(); Ui?.CanvasChanged(this); } }

    public float PlaneDistance { get => planeDistance; set => planeDistance = value; }

    /// <summary>Window pixels per canvas unit (from the canvas scaler; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1;

    public RectTransform RectTransform => _rect ??= Transform as RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    internal Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Whether the renderer starts a separate draw pass at this canvas.</summary>
    internal bool DrawsOnItsOwn => IsRootCanvas || overrideSorting;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        RectTransform.OwnCanvas = this;
        UiSystem.Of(SceneObject.Host).AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        if (_rect != null && _rect.OwnCanvas == this) _rect.OwnCanvas = null;
        Ui?.RemoveCanvas(this);
    }

    /// <summary>Places a root screen-space canvas over the window at the current scale.</summary>
    internal void FitToScreen(int width, int height)
    {
        if (!IsRootCanvas || renderMode == RenderMode.WorldSpace) return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        float scale = scaler is { IsActiveAndEnabled: true } ? scaler.ScaleFor(width, height) : 1f;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1f;
        if (scale != ScaleFactor)
        {
            ScaleFactor = scale;
            // glyphs are rasterised at their size on screen: texts below draw sharp again at the new scale
            foreach (var text in SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) text.SetVerticesDirty();
        }
        var rt = RectTransform;
        var size = new System.Numerics.Vector2(width / scale, height / scale);
        rt.LocalRotation = System.Numerics.Quaternion.Identity;
        var s = new System.Numerics.Vector3(scale, scale, 1);
        if (rt.LocalScale != s) rt.LocalScale = s;
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.Zero;
        rt.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition3D = new System.Numerics.Vector3(width / 2f, height / 2f, 0);
    }

    /// <summary>Runs the pending layout and mesh rebuilds now, as the frame's layout step would.</summary>
    public static void ForceUpdateCanvases() => UiSystem.Current?.UpdateLayout();

    /// <summary>True while layout and meshes are being rebuilt.</summary>
    public static bool IsRebuildingLayout => UiSystem.Current?.IsRebuilding ?? false;
}
