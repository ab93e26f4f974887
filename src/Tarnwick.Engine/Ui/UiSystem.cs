using Tarnwick.Engine.Assets;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// The UI of one engine host: its canvases, the graphics waiting for a mesh rebuild, and the two frame
/// steps. In the layout step root canvases are fitted to the screen, layout passes run, then dirty meshes
/// are rebuilt; in the render step the canvases are walked in sorting order and their graphics become the
/// frame's draw list, which goes to the backend. A frame in which nothing the list depends on changed (the
/// host's scene version stands still, the window kept its size, every drawn graphic shows the same texture
/// and material, all of them alive) hands over last frame's list without walking; in a walk, graphics that
/// neither moved nor changed copy their placed vertices.
/// </summary>
public sealed class UiSystem
{
    static readonly ConditionalWeakTable<EngineHost, UiSystem> Systems = new();

    readonly EngineHost _host;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _passes = new();
    readonly List<Graphic> _rebuild = new();
    readonly List<Graphic> _drawn = new(); // the last frame's graphics in drawing order, culled ones included
    readonly PlacedMesh _scratchPlace = new(); // for graphics placed into render textures
    int _builtVersion = -1; // the scene version the frame's list was built at
    bool _passesDirty = true;
    int _enableSequence;
    int _depth;

    UiSystem(EngineHost host)
    {
        _host = host;
        host.AddSystem(FramePhase.Layout, new Step(UpdateLayout));
        host.AddSystem(FramePhase.Render, new Step(Render));
    }

    /// <summary>The UI of the current host, or null when it has none yet.</summary>
    public static UiSystem? Current => EngineHost.Current is { } h ? Existing(h) : null;

    /// <summary>The UI of a host when it has one (nothing is made).</summary>
    public static UiSystem? Existing(EngineHost host) => Systems.TryGetValue(host, out var s) ? s : null;

    /// <summary>True while the host's UI rebuilds layout and meshes (components ask for their own host).</summary>
    internal static bool IsRebuildingIn(EngineHost host) => Existing(host)?.IsRebuilding ?? false;

    /// <summary>The UI of a host, created (and hooked into its frame) on first use.</summary>
    public static UiSystem Of(EngineHost host) => Systems.GetValue(host, static h => new UiSystem(h));

    /// <summary>The last frame's draw list.</summary>
    public DrawList Frame { get; } = new();

    DrawList? _into; // the list being filled: the frame's, or a render texture's
    DrawList Out => _into ?? Frame;

    /// <summary>Enabled canvases that start a drawing pass, in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            RefreshPasses();
            return _passes;
        }
    }

    /// <summary>Layout work (layout groups, fitters) that runs in the layout step before meshes are rebuilt.</summary>
    public event Action? LayoutRequested;

    public bool IsRebuilding { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.EnableSequence = ++_enableSequence;
        _canvases.Add(c);
        _passesDirty = true;
        c.FitToScreen(_host.ScreenState.Width, _host.ScreenState.Height);
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c)) _passesDirty = true;
    }

    internal void CanvasChanged(Canvas c) => _passesDirty = true;

    internal void QueueRebuild(Graphic g)
    {
        g.QueuedForRebuild = true;
        _rebuild.Add(g);
    }

    /// <summary>Fits root canvases to the screen, runs the layout passes and rebuilds dirty meshes.</summary>
    public void UpdateLayout()
    {
        if (IsRebuilding) return;
        IsRebuilding = true;
        try
        {
            int w = _host.ScreenState.Width, h = _host.ScreenState.Height;
            for (int i = 0; i < _canvases.Count; i++) _canvases[i].FitToScreen(w, h);
            LayoutRequested?.Invoke();
            for (int i = 0; i < _rebuild.Count; i++)
            {
                var g = _rebuild[i];
                g.QueuedForRebuild = false;
                if (g.IsAlive && g.NeedsRebuild) g.Rebuild();
            }
            _rebuild.Clear();
        }
        finally { IsRebuilding = false; }
    }

    void RefreshPasses()
    {
        if (!_passesDirty) return;
        _passesDirty = false;
        _passes.Clear();
        foreach (var c in _canvases)
            if (c.IsAlive && c.DrawsOnItsOwn) _passes.Add(c);
        _passes.Sort(PassOrder.Instance);
    }

    sealed class PassOrder : IComparer<Canvas>
    {
        public static readonly PassOrder Instance = new();

        public int Compare(Canvas? a, Canvas? b) => a!.SortingOrder != b!.SortingOrder
            ? a.SortingOrder.CompareTo(b.SortingOrder)
            : a.EnableSequence.CompareTo(b.EnableSequence);
    }

    void Render()
    {
        var backend = _host.Backend;
        if (!FrameStandsStill(backend.Width, backend.Height))
        {
            int version = _host.SceneVersion; // a mesh built during the walk moves it on: the next frame walks again
            Frame.Clear(backend.Width, backend.Height);
            _drawn.Clear();
            _depth = 0;
            // Canvases created during the frame join the order now; the sort is also kept against hierarchy moves.
            _passesDirty = true;
            RefreshPasses();
            for (int i = 0; i < _passes.Count; i++) DrawCanvas(_passes[i]);
            _builtVersion = version;
        }
        Frame.Time = (float)_host.TimeState.RealTime; // the shaders' clock runs on in a frame that reuses its quads
        backend.Submit(Frame);
    }

    /// <summary>Whether last frame's list still shows the scene as it stands.</summary>
    bool FrameStandsStill(int width, int height)
    {
        if (_builtVersion != _host.SceneVersion || Frame.Width != width || Frame.Height != height) return false;
        foreach (var b in Frame.Batches)
            if (!b.Texture.IsAlive || !b.Material.IsAlive || b.Mask is { Texture.IsAlive: false }) return false;
        // The texture a graphic draws may follow something no setter reports (the texture of its material, a
        // destroyed sprite falling back): compare it with what the last frame drew. (A material that died is
        // in a batch above; one set anew marked its graphic dirty.)
        for (int i = 0; i < _drawn.Count; i++)
            if (!ReferenceEquals(_drawn[i].MainTexture, _drawn[i].DrawnTexture)) return false;
        return true;
    }

    /// <summary>
    /// Draws a rect's subtree into a render texture, the rect's screen bounds stretched over the whole
    /// texture (what is drawn over the existing pixels; clear it first for a fresh picture).
    /// </summary>
    public void DrawInto(RectTransform root, Rendering.RenderTexture target)
    {
        UpdateLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        root.GetWorldCorners(corners);
        float x0 = MathF.Min(MathF.Min(corners[0].X, corners[1].X), MathF.Min(corners[2].X, corners[3].X));
        float y0 = MathF.Min(MathF.Min(corners[0].Y, corners[1].Y), MathF.Min(corners[2].Y, corners[3].Y));
        float x1 = MathF.Max(MathF.Max(corners[0].X, corners[1].X), MathF.Max(corners[2].X, corners[3].X));
        float y1 = MathF.Max(MathF.Max(corners[0].Y, corners[1].Y), MathF.Max(corners[2].Y, corners[3].Y));
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return;
        var toTarget = Matrix4x4.CreateTranslation(-x0, -y0, 0) * Matrix4x4.CreateScale(target.Width / (x1 - x0), target.Height / (y1 - y0), 1);
        var list = new DrawList();
        list.Clear(target.Width, target.Height);
        list.Time = (float)_host.TimeState.RealTime;
        var parentWorld = (root.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity) * toTarget;
        float alpha = root.Parent == null ? 1 : CanvasGroup.AlphaAt(root.Parent);
        _into = list;
        try { Walk(root, parentWorld, alpha, ClipRect.None, true); }
        finally { _into = null; }
        target.Draw(list);
    }

    void DrawCanvas(Canvas canvas)
    {
        if (!canvas.IsActiveAndEnabled) return;
        var rt = canvas.RectTransform;
        var parent = rt.Parent;
        var world = parent == null ? Matrix4x4.Identity : parent.LocalToWorldMatrix;
        float alpha = parent == null ? 1 : CanvasGroup.AlphaAt(parent);
        Walk(rt, world, alpha, ClipRect.None, true);
    }

    void Walk(Transform t, Matrix4x4 parentWorld, float alpha, ClipRect clip, bool start, MaskShape? mask = null)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || !so.IsAlive) return;
        var rt = t as RectTransform;
        if (!start && rt?.OwnCanvas is { OverrideSorting: true, IsActiveAndEnabled: true }) return;
        var world = t.LocalMatrix * parentWorld;
        if (rt != null)
        {
            if (rt.Group is { } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            var shapeMask = rt.Clipper as Mask;
            if (rt.Graphic is { } graphic)
            {
                if (_into == null)
                {
                    graphic.Depth = _depth++;
                    graphic.DrawnTexture = graphic.MainTexture;
                    _drawn.Add(graphic);
                }
                bool show = shapeMask is not { IsClipping: true, ShowMaskGraphic: false };
                bool masked = graphic is not MaskableGraphic { Maskable: false };
                var ownClip = masked ? clip : ClipRect.None;
                if (alpha > 0 && !ownClip.IsEmpty && show) Emit(graphic, world, alpha, ownClip, masked ? mask : null);
            }
            if (rt.Clipper is RectMask { IsClipping: true } rectMask)
                clip = clip.Intersect(rectMask.WindowClip(world, FrameHeight));
            else if (shapeMask is { IsClipping: true } && shapeMask.Graphic is { } maskGraphic)
            {
                if (Place(maskGraphic, world) is { } placed)
                {
                    var box = placed.Box;
                    clip = clip.Intersect(ClipRect.Around(box.X, box.Y, box.Z, box.W));
                    mask = new MaskShape(maskGraphic.MainTexture, new Vector4(box.X, box.Y, box.Z - box.X, box.W - box.Y), UvBounds(maskGraphic));
                }
                else clip = new ClipRect(0, 0, 0, 0); // an empty mask shows nothing
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), world, alpha, clip, false, mask);
    }

    float FrameHeight => Out.Height > 0 ? Out.Height : _host.ScreenState.Height;

    /// <summary>The graphic's mesh in window pixels, or null when it has no quads.</summary>
    PlacedMesh? Place(Graphic graphic, in Matrix4x4 world)
    {
        // The frame keeps each graphic's placed copy; render textures place through a scratch one, so that
        // drawing into them does not undo what the frame will reuse.
        var placed = _into == null ? graphic.Placed ??= new PlacedMesh() : _scratchPlace;
        return placed.Place(graphic, world, FrameHeight) ? placed : null;
    }

    static Vector4 UvBounds(Graphic g)
    {
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        foreach (var v in g.Mesh.Vertices)
        {
            u0 = MathF.Min(u0, v.Uv.X); u1 = MathF.Max(u1, v.Uv.X);
            v0 = MathF.Min(v0, v.Uv.Y); v1 = MathF.Max(v1, v.Uv.Y);
        }
        return new Vector4(u0, v0, u1, v1);
    }

    void Emit(Graphic graphic, in Matrix4x4 world, float alpha, ClipRect clip, MaskShape? mask)
    {
        if (Place(graphic, world) is not { } placed) return;
        var box = placed.Box;
        if (!clip.Overlaps(box.X, box.Y, box.Z, box.W)) return;
        var texture = graphic.MainTexture;
        if (!texture.IsAlive) texture = Texture2D.White;
        // The tint is the controls' own multiplier (state tints, check marks), over the mesh colours.
        placed.Colour(graphic, graphic.TintColor, alpha);
        Out.AddQuads(texture, graphic.Material, clip, mask, placed.Vertices);
    }

    sealed class Step(Action run) : IFrameSystem
    {
        public void Tick() => run();
    }
}
