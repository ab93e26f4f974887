using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

/// <summary>
/// The guide on the shipped first scene: its root canvas "Global_UI/Canvas" (1080 x 1920 canvas units over
/// the 540 x 960 window, so one unit is half a pixel) with the buttons in "Layer1" and the mask in "Layer4".
/// </summary>
public sealed class GuideMaskTests : IDisposable
{
    // Button "A" at the canvas centre, "B" to its right, the mask over both; positions in canvas units.
    readonly TestHost _t = new();
    readonly Pointer _mouse;
    readonly List<string> _calls = new();
    readonly RectTransform _a;
    readonly RectTransform _marker;
    readonly UIGuideMask _mask;
    readonly UIGuideMaskClickPierce _pierce;
    readonly UIGuideHollowTools _tools;

    public GuideMaskTests()
    {
        ShippedScene.LoadUi();
        _mouse = new Pointer(_t.Host);
        _a = Button("A", Vector2.Zero);
        Button("B", new Vector2(400, 0));
        _marker = Rect("marker", "Layer4", size: new(20, 20));
        (_mask, _pierce) = Mask(active: true);
        _tools = new SceneObject("tools").AddComponent<UIGuideHollowTools>();
        _tools.targetFlag = _marker;
        _tools.guideMask = _mask;
        _tools.SetClickListener(() => _calls.Add("click"));
        _tools.SetClickResultListener(ok => _calls.Add("result " + ok));
        _t.Host.RunFrames(1);
    }

    public void Dispose() => _t.Dispose();

    static RectTransform Rect(string name, string layer, Vector2? position = null, Vector2? size = null, bool stretch = false)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        var parent = SceneObject.Find("Global_UI/Canvas/" + layer)
                     ?? throw new InvalidOperationException($"the shipped first scene has no 'Global_UI/Canvas/{layer}'");
        rt.SetParent(parent.Transform, worldPositionStays: false);
        if (stretch) { rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; }
        rt.SizeDelta = size ?? Vector2.Zero;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    static RectTransform Button(string name, Vector2 at)
    {
        var rt = Rect(name, "Layer1", at, new(200, 200));
        rt.SceneObject.AddComponent<Swatch>().Color = new Color(0.9f, 0.5f, 0.2f);
        rt.SceneObject.AddComponent<ClickLog>();
        rt.SceneObject.AddComponent<PressLog>();
        return rt;
    }

    (UIGuideMask, UIGuideMaskClickPierce) Mask(bool active)
    {
        var rt = Rect("mask", "Layer4", stretch: true);
        if (!active) rt.SceneObject.SetActive(false);
        rt.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.8f);
        var pierce = rt.SceneObject.AddComponent<UIGuideMaskClickPierce>();
        return (rt.SceneObject.AddComponent<UIGuideMask>(), pierce);
    }

    /// <summary>A point given in canvas units (origin at the centre, y up) as window pixels.</summary>
    static Vector2 Window(Vector2 canvas) => new(270 + canvas.X / 2, 480 - canvas.Y / 2);

    /// <summary>A point given in canvas units as the screen position of a pointer event (pixels, y up).</summary>
    static Vector2 Screen(float x, float y) => new(270 + x / 2, 480 + y / 2);

    void Click(Vector2 canvas) => _mouse.Click(Window(canvas));

    List<string> Journal()
    {
        var all = EventJournal.Of(_t.Host).Concat(_calls).ToList();
        EventJournal.Of(_t.Host).Clear();
        _calls.Clear();
        return all;
    }

    [Fact]
    public void A_press_inside_the_hole_reaches_the_control_below_and_one_outside_is_swallowed_whole()
    {
        _tools.ShowRectangleGuide(_a, "", null);
        Click(new Vector2(20, 20));
        Assert.Equal(["A.down", "A.up", "A.click", "click", "result True"], Journal());

        Click(new Vector2(400, 0)); // on B, outside the hole
        Assert.Empty(Journal());
    }

    [Fact]
    public void The_hole_is_drawn_over_the_guided_control_at_its_own_place_and_size()
    {
        // B, right of the centre: on the canvas it spans x 300..500, y -100..100 (window x 420..520, y 430..530)
        var b = SceneObject.Find("B")!.GetComponent<RectTransform>()!;
        _tools.ShowRectangleGuide(b, "", null);
        _t.Host.RunFrames(1);
        var picture = ScreenPicture.Of(_t.Host);
        picture.Save("guide-mask");
        var orange = new Color32(230, 128, 51);
        bool Lit(float cx, float cy) => ScreenPicture.Distance(picture.At((int)Window(new(cx, cy)).X, (int)Window(new(cx, cy)).Y), orange) <= 8;

        Assert.True(Lit(400, 0), "the hole's centre shows the button");
        Assert.True(Lit(310, 90) && Lit(490, -90), "the hole reaches the button's corners");
        Assert.False(Lit(290, 0), "left of the button the mask darkens");
        Assert.False(Lit(510, 0), "right of the button the mask darkens");
        Assert.False(Lit(0, 0), "button A, outside the hole, lies under the mask");
    }

    [Fact]
    public void A_named_target_takes_only_its_own_click_once_and_then_any_object_below_is_accepted()
    {
        _tools.ShowRectangleGuide(_a, "B", null);
        Click(Vector2.Zero);
        Assert.Equal(["result False"], Journal());

        _tools.ShowRectangleGuide(_a, "A", null);
        Click(Vector2.Zero);
        Assert.Equal(["A.down", "A.up", "A.click", "click", "result True"], Journal());
        Assert.Equal("", _pierce.ClickUiName);
    }

    [Fact]
    public void With_no_name_and_nothing_below_the_click_still_reports_success()
    {
        _a.SceneObject.SetActive(false);
        _tools.ShowRectangleGuide(_a, null, null);
        Click(Vector2.Zero);
        Assert.Equal(["click", "result True"], Journal());
    }

    [Fact]
    public void An_object_in_front_of_the_mask_is_the_first_hit_and_takes_the_passed_events()
    {
        _tools.ShowRectangleGuide(_a, "", null);
        var front = (RectTransform)new SceneObject("front", typeof(RectTransform)).Transform;
        front.SetParent(_mask.Transform, worldPositionStays: false);
        front.SizeDelta = new(40, 40);
        front.SceneObject.AddComponent<Swatch>();
        front.SceneObject.AddComponent<ClickLog>();
        _t.Host.RunFrames(1);
        var events = SceneObject.Find("EventSystem")!.GetComponent<Tarnwick.Engine.Ui.Events.EventSystem>()!;
        var e = new Tarnwick.Engine.Ui.Events.PointerEventData(events) { Position = new Vector2(270, 480) };
        _pierce.OnPointerDown(e);
        _pierce.OnPointerClick(e);
        _pierce.OnPointerUp(e);
        Assert.Equal(["front.click", "click", "result True"], Journal()); // A below gets nothing
    }

    [Theory]
    [InlineData(100, 0, true)]    // right edge
    [InlineData(-100, 100, true)] // corner
    [InlineData(102, 0, false)]
    [InlineData(0, -102, false)]
    [InlineData(0, 0, true)]
    public void The_rectangle_test_includes_its_edges(float x, float y, bool inside)
    {
        _tools.ShowRectangleGuide(_a, "", null);
        Assert.Equal(inside, _pierce.IsInHollowArea(Screen(x, y)));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(60, 80, true)]   // distance 100, on the circle
    [InlineData(62, 80, false)]
    public void The_circular_test_measures_from_the_click_centre(float x, float y, bool inside)
    {
        _pierce.ClickCenterPoint = Vector2.Zero;
        _pierce.SetCircleClickArea(100, null, "");
        Assert.Equal(inside, _pierce.IsInHollowArea(Screen(x, y)));
    }

    [Fact]
    public void The_material_carries_the_hole_of_each_shape_and_neutral_values_after_destruction()
    {
        var m = _mask.MaskMaterial!;
        Assert.Equal(BuiltinShaders.HollowMask.Name, m.Shader); // never the material all images share
        Assert.Equal(540f / 960f, m.GetFloat("_AspectRatio"));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), m.GetVector("_HollowCenter"));

        // fractions of the root canvas "Global_UI/Canvas", 1080 x 1920 units
        _mask.rectangleEmptiness = 0.01f;
        var guided = Rect("guided", "Layer1", new(54, 96), new(216, 192));
        _mask.ShowCubeArea(guided, "", null);
        Assert.Equal(0f, m.GetFloat("_ShapeType"));
        Assert.Equal(new Vector4(0.55f, 0.55f, 0, 0), m.GetVector("_HollowCenter"));
        Assert.Equal(new Vector4(0.2f, 0.1f, 0, 0), m.GetVector("_HollowSize"));
        Assert.Equal(0.01f, m.GetFloat("_EdgeSoftness"));
        Assert.Equal(new Vector2(54, 96), _pierce.ClickCenterPoint);
        Assert.Equal(new Vector2(216, 192), _pierce.CubeScope);

        _mask.ShowCircleArea(guided, "", null, useWidthForR: false);
        Assert.Equal(1f, m.GetFloat("_ShapeType"));
        Assert.Equal(new Vector4(0, 192f / 1920f * (540f / 960f), 0, 0), m.GetVector("_HollowSize"));
        Assert.Equal(0.05f, m.GetFloat("_EdgeSoftness"));
        Assert.Equal(ClickAreaType.Cube, _pierce.AreaType); // the circle passes presses in its square
        _mask.ShowCircleArea(guided, "", null, useWidthForR: true);
        Assert.Equal(new Vector4(216f / 1080f * (540f / 960f), 0, 0, 0), m.GetVector("_HollowSize"));

        EngineObject.Destroy(_mask.SceneObject);
        _t.Host.RunFrames(1);
        Assert.Equal(Vector4.Zero, m.GetVector("_HollowCenter"));
        Assert.Equal(Vector4.Zero, m.GetVector("_HollowSize"));
        Assert.Equal([0f, 0f, 0f], new[] { m.GetFloat("_ShapeType"), m.GetFloat("_AspectRatio"), m.GetFloat("_EdgeSoftness") });
    }

    [Fact]
    public void The_root_canvas_gives_the_screen_size_and_moves_the_centre_by_half_its_top_offset()
    {
        // a notch: the shipped canvas loses 100 units at its top, as the safe-area adapter would set it
        var canvas = SceneObject.Find("Global_UI/Canvas")!.GetComponent<RectTransform>()!;
        canvas.OffsetMax = new Vector2(0, -100);
        var own = new Material(BuiltinShaders.HollowMask.Name);
        var (mask, _) = Mask(active: false);
        mask.SceneObject.GetComponent<Image>()!.Material = own;
        mask.SceneObject.SetActive(true);

        mask.ShowCubeArea(Rect("at origin", "Layer1", size: new(108, 182)), "", null);
        Assert.Equal(new Vector4(0.5f, 0.5f - 50f / 1820f, 0, 0), own.GetVector("_HollowCenter"));
        Assert.Equal(new Vector4(0.1f, 0.1f, 0, 0), own.GetVector("_HollowSize"));
    }

    [Fact]
    public void Listeners_set_before_the_mask_was_ever_active_are_dropped()
    {
        var (mask, pierce) = Mask(active: false);
        mask.ClickListener = () => { };
        mask.ClickResultListener = _ => { };
        // First activation sets up the pierce component's callbacks afresh, so a caller must set
        // its listeners after the mask has been active.
        mask.SceneObject.SetActive(true);
        Assert.Null(pierce.ClickCallBack);
        Assert.Null(pierce.ClickResultCallBack);
    }

    [Fact]
    public void The_marker_takes_the_guided_rects_place_and_size_and_the_guide_shows_hidden_parts()
    {
        var holder = Rect("holder", "Layer1", new(-200, 400), new(600, 600));
        var deep = (RectTransform)new SceneObject("deep", typeof(RectTransform)).Transform;
        deep.SetParent(holder, worldPositionStays: false);
        deep.SizeDelta = new(160, 80);
        deep.AnchoredPosition = new(40, -20);
        _tools.SetMaskShow(false);
        Assert.False(_marker.SceneObject.ActiveSelf);

        _tools.ShowCircleGuide(deep, "deep", null);
        Assert.True(_marker.SceneObject.ActiveSelf && _mask.SceneObject.ActiveSelf);
        Assert.Equal(deep.Position, _marker.Position);
        Assert.Equal(new Vector2(160, 80), _marker.Rect.Size);
        Assert.Equal(new Vector2(-160, 380), _pierce.ClickCenterPoint);
        Assert.Equal("deep", _pierce.ClickUiName);
    }
}

/// <summary>The guide through the scripts, on a fixture of its own (one event system at a time).</summary>
public sealed class GuideMaskScriptTests
{
    [Fact]
    public void The_scripts_drive_the_guide()
    {
        using var ui = new ScriptedUi();
        // Despite the variable's name this is the button being guided; the hollow tools component
        // is g.
        var tools = ui.Pointer.Ui.Add<Swatch>("target", size: new(100, 100)).SceneObject;
        tools.AddComponent<ClickLog>();
        var marker = ui.Pointer.Ui.Rect("marker");
        var maskRt = ui.Pointer.Ui.Rect("mask", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        maskRt.SceneObject.AddComponent<Image>();
        maskRt.SceneObject.AddComponent<UIGuideMaskClickPierce>();
        var g = new SceneObject("guide").AddComponent<UIGuideHollowTools>();
        g.targetFlag = marker;
        g.guideMask = maskRt.SceneObject.AddComponent<UIGuideMask>();
        ui.Pointer.Ui.T.Host.RunFrames(1);
        ui.Set("guide", g);
        ui.Set("target", tools.Transform);
        // The script sees only what was handed over with Set. rec(...) makes a callback that logs
        // its label and any argument, which is why the boolean comes back in the script's
        // spelling, "true".
        ui.Run("""
            guide:SetClickListener(rec("clicked"))
            guide:SetClickResultListener(rec("result"))
            guide:ShowRectangleGuide(target, "target", nil)
            """);
        ui.Pointer.Click(Vector2.Zero);
        Assert.Equal(["clicked", "result true"], ui.Log());
        Assert.Contains("target.click", ui.Pointer.Journal);
    }
}
