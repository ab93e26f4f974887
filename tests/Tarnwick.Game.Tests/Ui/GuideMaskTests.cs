using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class GuideMaskTests : IDisposable
{
    // 540 x 960 canvas, origin at its centre: button "A" at the centre, "B" to the right, the mask over both.
    readonly PointerDriver _p = new();
    readonly List<string> _calls = new();
    readonly RectTransform _a;
    readonly RectTransform _marker;
    readonly UIGuideMask _mask;
    readonly UIGuideMaskClickPierce _pierce;
    readonly UIGuideHollowTools _tools;

    public GuideMaskTests()
    {
        _a = Button("A", Vector2.Zero);
        Button("B", new Vector2(200, 0));
        _marker = _p.Ui.Rect("marker", size: new(10, 10));
        (_mask, _pierce) = Mask(active: true);
        _tools = new SceneObject("tools").AddComponent<UIGuideHollowTools>();
        _tools.targetFlag = _marker;
        _tools.guideMask = _mask;
        _tools.SetClickListener(() => _calls.Add("click"));
        _tools.SetClickResultListener(ok => _calls.Add("result " + ok));
        _p.Ui.T.Host.RunFrames(1);
    }

    public void Dispose() => _p.Dispose();

    RectTransform Button(string name, Vector2 at)
    {
        var g = _p.Ui.Add<Swatch>(name, position: at, size: new(100, 100));
        g.SceneObject.AddComponent<ClickLog>();
        g.SceneObject.AddComponent<PressLog>();
        return g.RectTransform;
    }

    (UIGuideMask, UIGuideMaskClickPierce) Mask(bool active)
    {
        var rt = _p.Ui.Rect("mask", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        if (!active) rt.SceneObject.SetActive(false);
        rt.SceneObject.AddComponent<Image>();
        var pierce = rt.SceneObject.AddComponent<UIGuideMaskClickPierce>();
        return (rt.SceneObject.AddComponent<UIGuideMask>(), pierce);
    }

    List<string> Journal()
    {
        var all = _p.Journal.Concat(_calls).ToList();
        _p.Journal.Clear();
        _calls.Clear();
        return all;
    }

    [Fact]
    public void A_press_inside_the_hole_reaches_the_control_below_and_one_outside_is_swallowed_whole()
    {
        _tools.ShowRectangleGuide(_a, "", null);
        _p.Click(new Vector2(10, 10));
        Assert.Equal(["A.down", "A.up", "A.click", "click", "result True"], Journal());

        _p.Click(new Vector2(200, 0)); // on B, outside the hole
        Assert.Empty(Journal());
    }

    [Fact]
    public void A_named_target_takes_only_its_own_click_once_and_then_any_object_below_is_accepted()
    {
        _tools.ShowRectangleGuide(_a, "B", null);
        _p.Click(Vector2.Zero);
        Assert.Equal(["result False"], Journal());

        _tools.ShowRectangleGuide(_a, "A", null);
        _p.Click(Vector2.Zero);
        Assert.Equal(["A.down", "A.up", "A.click", "click", "result True"], Journal());
        Assert.Equal("", _pierce.ClickUiName);
    }

    [Fact]
    public void With_no_name_and_nothing_below_the_click_still_reports_success()
    {
        _a.SceneObject.SetActive(false);
        _tools.ShowRectangleGuide(_a, null, null);
        _p.Click(Vector2.Zero);
        Assert.Equal(["click", "result True"], Journal());
    }

    [Fact]
    public void An_object_in_front_of_the_mask_is_the_first_hit_and_takes_the_passed_events()
    {
        _tools.ShowRectangleGuide(_a, "", null);
        var front = _p.Ui.Add<Swatch>("front", parent: _mask.Transform, size: new(20, 20));
        front.SceneObject.AddComponent<ClickLog>();
        _p.Ui.T.Host.RunFrames(1);
        var e = new Tarnwick.Engine.Ui.Events.PointerEventData(_p.Events) { Position = new Vector2(270, 480) };
        _pierce.OnPointerDown(e);
        _pierce.OnPointerClick(e);
        _pierce.OnPointerUp(e);
        Assert.Equal(["front.click", "click", "result True"], Journal()); // A below gets nothing
    }

    [Theory]
    [InlineData(50, 0, true)]    // right edge
    [InlineData(-50, 50, true)]  // corner
    [InlineData(51, 0, false)]
    [InlineData(0, -51, false)]
    [InlineData(0, 0, true)]
    public void The_rectangle_test_includes_its_edges(float x, float y, bool inside)
    {
        _tools.ShowRectangleGuide(_a, "", null);
        Assert.Equal(inside, _pierce.IsInHollowArea(new Vector2(270 + x, 480 + y)));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(30, 40, true)]   // distance 50, on the circle
    [InlineData(31, 40, false)]
    public void The_circular_test_measures_from_the_click_centre(float x, float y, bool inside)
    {
        _pierce.ClickCenterPoint = Vector2.Zero;
        _pierce.SetCircleClickArea(50, null, "");
        Assert.Equal(inside, _pierce.IsInHollowArea(new Vector2(270 + x, 480 + y)));
    }

    [Fact]
    public void The_material_carries_the_hole_of_each_shape_and_neutral_values_after_destruction()
    {
        var m = _mask.MaskMaterial!;
        Assert.Equal(BuiltinShaders.HollowMask.Name, m.Shader); // never the material all images share
        Assert.Equal(540f / 960f, m.GetFloat("_AspectRatio"));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), m.GetVector("_HollowCenter"));

        _mask.rectangleEmptiness = 0.01f;
        var guided = _p.Ui.Rect("guided", position: new(27, 48), size: new(108, 96));
        _mask.ShowCubeArea(guided, "", null);
        Assert.Equal(0f, m.GetFloat("_ShapeType"));
        Assert.Equal(new Vector4(0.55f, 0.55f, 0, 0), m.GetVector("_HollowCenter"));
        Assert.Equal(new Vector4(0.2f, 0.1f, 0, 0), m.GetVector("_HollowSize"));
        Assert.Equal(0.01f, m.GetFloat("_EdgeSoftness"));
        Assert.Equal(new Vector2(27, 48), _pierce.ClickCenterPoint);
        Assert.Equal(new Vector2(108, 96), _pierce.CubeScope);

        _mask.ShowCircleArea(guided, "", null, useWidthForR: false);
        Assert.Equal(1f, m.GetFloat("_ShapeType"));
        Assert.Equal(new Vector4(0, 96f / 960f * (540f / 960f), 0, 0), m.GetVector("_HollowSize"));
        Assert.Equal(0.05f, m.GetFloat("_EdgeSoftness"));
        Assert.Equal(ClickAreaType.Cube, _pierce.AreaType); // the circle passes presses in its square
        _mask.ShowCircleArea(guided, "", null, useWidthForR: true);
        Assert.Equal(new Vector4(108f / 540f * (540f / 960f), 0, 0, 0), m.GetVector("_HollowSize"));

        EngineObject.Destroy(_mask.SceneObject);
        _p.Ui.T.Host.RunFrames(1);
        Assert.Equal(Vector4.Zero, m.GetVector("_HollowCenter"));
        Assert.Equal(Vector4.Zero, m.GetVector("_HollowSize"));
        Assert.Equal([0f, 0f, 0f], new[] { m.GetFloat("_ShapeType"), m.GetFloat("_AspectRatio"), m.GetFloat("_EdgeSoftness") });
    }

    [Fact]
    public void The_root_canvas_gives_the_screen_size_and_moves_the_centre_by_half_its_top_offset()
    {
        var root = new SceneObject("Global_UI", typeof(RectTransform));
        var canvas = (RectTransform)new SceneObject("Canvas", typeof(RectTransform)).Transform;
        canvas.SetParent(root.Transform, worldPositionStays: false);
        canvas.SizeDelta = new Vector2(600, 900);
        canvas.AnchoredPosition = new Vector2(0, -500); // offsetMax y = -50
        var own = new Material(BuiltinShaders.HollowMask.Name);
        var (mask, _) = Mask(active: false);
        mask.SceneObject.GetComponent<Image>()!.Material = own;
        mask.SceneObject.SetActive(true);

        mask.ShowCubeArea(_p.Ui.Rect("at origin", size: new(60, 90)), "", null);
        Assert.Equal(new Vector4(0.5f, 0.5f - 25f / 900f, 0, 0), own.GetVector("_HollowCenter"));
        Assert.Equal(new Vector4(0.1f, 0.1f, 0, 0), own.GetVector("_HollowSize"));
    }

    [Fact]
    public void Listeners_set_before_the_mask_was_ever_active_are_dropped()
    {
        var (mask, pierce) = Mask(active: false);
        mask.ClickListener = () => { };
        mask.ClickResultListener = _ => { };
        mask.SceneObject.SetActive(true);
        Assert.Null(pierce.ClickCallBack);
        Assert.Null(pierce.ClickResultCallBack);
    }

    [Fact]
    public void The_marker_takes_the_guided_rects_place_and_size_and_the_guide_shows_hidden_parts()
    {
        var holder = _p.Ui.Rect("holder", position: new(-100, 200), size: new(300, 300));
        var deep = _p.Ui.Rect("deep", parent: holder, position: new(20, -10), size: new(80, 40));
        _tools.SetMaskShow(false);
        Assert.False(_marker.SceneObject.ActiveSelf);

        _tools.ShowCircleGuide(deep, "deep", null);
        Assert.True(_marker.SceneObject.ActiveSelf && _mask.SceneObject.ActiveSelf);
        Assert.Equal(deep.Position, _marker.Position);
        Assert.Equal(new Vector2(80, 40), _marker.Rect.Size);
        Assert.Equal(new Vector2(-80, 190), _pierce.ClickCenterPoint);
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
