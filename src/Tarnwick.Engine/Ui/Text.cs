using Tarnwick.Engine.Assets;
using System.Numerics;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Typography;
using Tarnwick.Engine.Ui.Layout;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// A text label: one quad per visible character, in text order, drawn from its font's glyph atlas. Glyphs
/// are rasterised at the size they show on screen (font size times the canvas scale) the first time a
/// text needs them.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] string text = "";
    [SerializeField] Font? font;
    [SerializeField] int fontSize = 14;
    [SerializeField] FontStyle fontStyle;
    [SerializeField] float lineSpacing = 1;
    [SerializeField] bool supportRichText = true;
    [SerializeField] TextAnchor alignment;
    [SerializeField] HorizontalWrapMode horizontalOverflow;
    [SerializeField] VerticalWrapMode verticalOverflow;
    [SerializeField] bool resizeTextForBestFit;
    [SerializeField] int resizeTextMinSize = 10;
    [SerializeField] int resizeTextMaxSize = 40;

    readonly TextLayout _layout = new();
    Font? _hostDefault;
    Font? _subscribed;

    /// <summary>Italic characters lean by this fraction of their height.</summary>
    const float ItalicSlant = 0.2f;

    /// <summary>
    /// The text shown (rich-text tags included when rich text is on). Named so because a member cannot
    /// share its class's name; its template field is "text".
    /// </summary>
    public string Value { get => text; set => SetText(value); }

    void SetText(string? value)
    {
        value ??= "";
        if (text == value) return;
        text = value;
        SetVerticesDirty();
    }

    /// <summary>The font; the shipped default font when none is set.</summary>
    public Font Font
    {
        // The host's default is made once per host: kept here, since drawing asks for it every frame.
        get => font is { IsAlive: true } f ? f : _hostDefault is { IsAlive: true } d ? d : _hostDefault = Assets.Font.DefaultOf(SceneObject.Host);
        set { if (ReferenceEquals(font, value)) return; font = value; Subscribe(); SetAllDirty(); }
    }

    public int FontSize { get => fontSize; set { if (fontSize == value) return; fontSize = Math.Max(1, value); SetVerticesDirty(); } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle == value) return; fontStyle = value; SetVerticesDirty(); } }
    public float LineSpacing { get => lineSpacing; set { if (lineSpacing == value) return; lineSpacing = value; SetVerticesDirty(); } }
    public bool SupportRichText { get => supportRichText; set { if (supportRichText == value) return; supportRichText = value; SetVerticesDirty(); } }
    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow == value) return; horizontalOverflow = value; SetVerticesDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow == value) return; verticalOverflow = value; SetVerticesDirty(); } }
    public bool ResizeTextForBestFit { get => resizeTextForBestFit; set { if (resizeTextForBestFit == value) return; resizeTextForBestFit = value; SetVerticesDirty(); } }
    public int ResizeTextMinSize { get => resizeTextMinSize; set { resizeTextMinSize = value; SetVerticesDirty(); } }
    public int ResizeTextMaxSize { get => resizeTextMaxSize; set { resizeTextMaxSize = value; SetVerticesDirty(); } }

    public override Texture MainTexture => Font.Atlas;

    /// <summary>The layout of the last mesh build (lines, placed characters, the best-fit size).</summary>
    public TextLayout Layout => _layout;

    float _preferredWidth = -1, _preferredHeight = -1;
    float _preferredHeightAtWidth = float.NaN;

    /// <summary>The width the text needs with one line per explicit line break.</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth < 0) _preferredWidth = TextLayout.PreferredWidth(text, Settings(Vector2.Zero));
            return _preferredWidth;
        }
    }

    /// <summary>The height the text needs at the rect's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var size = RectSize;
            if (_preferredHeight < 0 || size.X != _preferredHeightAtWidth)
            {
                _preferredHeight = TextLayout.PreferredHeight(text, Settings(size));
                _preferredHeightAtWidth = size.X;
            }
            return _preferredHeight;
        }
    }

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;

    /// <summary>Below a layout element's default, so one on the same object overrides the text's own sizes.</summary>
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    public override void SetVerticesDirty()
    {
        _preferredWidth = _preferredHeight = -1;
        base.SetVerticesDirty();
        if (IsAlive && Awoken && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    Vector2 RectSize => Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;

    TextSettings Settings(Vector2 extents) => new(Font, fontSize, extents, fontStyle, lineSpacing, supportRichText, alignment,
        horizontalOverflow, verticalOverflow, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, Color);

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var f = Font;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int version = f.AtlasVersion;
            mesh.Clear();
            Populate(mesh, f);
            if (version == f.AtlasVersion) return; // the atlas grew while glyphs were added: place them again
        }
    }

    void Populate(MeshBuilder mesh, Font f)
    {
        var rect = RectTransform.Rect;
        _layout.Build(text, Settings(rect.Size));
        float scale = Canvas?.RootCanvas.ScaleFactor ?? 1;
        if (!(scale > 0)) scale = 1;
        var origin = new Vector2(rect.XMin, rect.YMax);
        var chars = _layout.Chars;
        for (int i = 0; i < chars.Count; i++) // by index: a foreach over the list's interface boxes an enumerator
        {
            var c = chars[i];
            if (!c.Visible) continue;
            int pixelSize = Math.Max(1, (int)MathF.Round(c.Size * scale));
            if (!f.TryGetGlyph(c.Codepoint, pixelSize, c.Bold, out var g)) continue;
            float k = c.Size / pixelSize; // raster pixels to canvas units
            float x0 = origin.X + c.X + g.Left * k, y0 = origin.Y + c.Baseline + g.Bottom * k;
            float x1 = x0 + g.Width * k, y1 = y0 + g.Height * k;
            float lean = c.Italic ? ItalicSlant : 0;
            float leanBottom = (y0 - (origin.Y + c.Baseline)) * lean, leanTop = (y1 - (origin.Y + c.Baseline)) * lean;
            var uv = g.Uv;
            mesh.AddQuad(
                new UiVertex(new Vector3(x0 + leanBottom, y0, 0), c.Color, new Vector2(uv.XMin, uv.YMax)),
                new UiVertex(new Vector3(x0 + leanTop, y1, 0), c.Color, new Vector2(uv.XMin, uv.YMin)),
                new UiVertex(new Vector3(x1 + leanTop, y1, 0), c.Color, new Vector2(uv.XMax, uv.YMin)),
                new UiVertex(new Vector3(x1 + leanBottom, y0, 0), c.Color, new Vector2(uv.XMax, uv.YMax)));
        }
    }

    void Subscribe()
    {
        var f = IsActiveAndEnabled ? Font : null;
        if (ReferenceEquals(f, _subscribed)) return;
        if (_subscribed != null) _subscribed.AtlasChanged -= OnAtlasChanged;
        _subscribed = f;
        if (f != null) f.AtlasChanged += OnAtlasChanged;
    }

    void OnAtlasChanged(Font f) => SetVerticesDirty();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_subscribed != null) _subscribed.AtlasChanged -= OnAtlasChanged;
        _subscribed = null;
    }
}
