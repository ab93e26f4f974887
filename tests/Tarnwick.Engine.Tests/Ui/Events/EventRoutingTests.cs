/*
 * Checks which object a pointer event reaches and in what order the handlers run. The tests build
 * overlapping boxes, put logging components on some of them and, where the pointer has to hit
 * them, draw a frame through Settle first. The driver then moves, clicks, drags or scrolls, and
 * the log components write entries such as "panel.click" to the journal. That journal is one
 * static list behind EventJournal, which PointerDriver empties when it is created and when it is
 * disposed.
 */
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Events;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Events;

public class EventRoutingTests : IDisposable
{
    readonly PointerDriver _p = new();
    public void Dispose() => _p.Dispose();

    Swatch Box(string name, Vector2 pos, Vector2 size, Transform? parent = null) => _p.Ui.Add<Swatch>(name, parent, pos, size);

    /// <summary>
    /// A plain Box can be hit but logs nothing, which suits tests where the event should pass on to
    /// a parent; this one also writes its name and ".click" when clicked.
    /// </summary>
    Swatch ClickBox(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var b = Box(name, pos, size, parent);
        b.SceneObject.AddComponent<ClickLog>();
        return b;
    }

    void Settle() => _p.Ui.T.Host.RunFrames(1); // graphics are hit once they have been drawn

    [Theory]
    [InlineData("later sibling", "front")]
    [InlineData("blocking group off", "back")]
    [InlineData("raycast target off", "back")]
    [InlineData("masked out", "back")]
    [InlineData("inside mask", "front")]
    [InlineData("shape mask", "back")]
    [InlineData("filter refuses", "back")]
    [InlineData("higher sorting canvas", "front")]
    [InlineData("lower sorting canvas", "middle")]
    [InlineData("inactive", "back")]
    public void A_click_goes_to_the_front_most_graphic_that_takes_hits(string setup, string receiver)
    {
        var at = new Vector2(40, 40); // a corner of the front box, outside its inner circle
        ClickBox("back", Vector2.Zero, new(200, 200));
        Transform parent = _p.Ui.Canvas.Transform;
        if (setup.EndsWith("sorting canvas", StringComparison.Ordinal))
        {
            // The driver puts a raycaster on its own canvas only, so this canvas needs one too.
            // Orders 5 and -5 place it in front of or behind the driver's canvas; when it is
            // behind, the click goes to middle, which comes after back there.
            var top = new SceneObject("Top", typeof(RectTransform)).AddComponent<Canvas>();
            top.SortingOrder = setup.StartsWith("higher", StringComparison.Ordinal) ? 5 : -5;
            top.SceneObject.AddComponent<GraphicRaycaster>();
            parent = top.Transform;
            ClickBox("middle", Vector2.Zero, new(200, 200)); // later, but on the lower canvas
        }
        if (setup is "masked out" or "inside mask")
        {
            // A 40 x 40 mask reaches 20 from the centre, so the click at (40, 40) falls outside
            // it, while a 200 x 200 one reaches 100 and lets it through. The shape mask below is
            // 40 x 40 as well and cuts front off at the same point.
            var mask = _p.Ui.Rect("mask", size: setup == "masked out" ? new(40, 40) : new(200, 200));
            mask.SceneObject.AddComponent<RectMask>();
            parent = mask;
        }
        if (setup == "shape mask")
        {
            var shape = Box("shape", Vector2.Zero, new(40, 40));
            shape.SceneObject.AddComponent<Mask>();
            parent = shape.Transform;
        }
        var front = ClickBox("front", Vector2.Zero, new(100, 100), parent);

        switch (setup)
        {
            case "blocking group off": front.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "raycast target off": front.RaycastTarget = false; break;
            // The click is about 57 from the centre, beyond the radius of 50 of a circle fitted
            // into the 100 x 100 box.
            case "filter refuses": front.SceneObject.AddComponent<CircleFilter>(); break;
            case "inactive": front.SceneObject.SetActive(false); break;
        }
        Settle();

        _p.Click(at);

        Assert.Equal([receiver + ".click"], _p.Journal);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_reach_every_handler_component_there()
    {
        var panel = Box("panel", Vector2.Zero, new(300, 300));
        panel.SceneObject.AddComponent<ClickLog>();
        // The same handler twice on one object: both must run, hence two panel.click entries.
        panel.SceneObject.AddComponent<ClickLog>();
        panel.SceneObject.AddComponent<PressLog>();
        var grand = _p.Ui.Add<Swatch>("grand", panel.Transform, size: new(300, 300));
        grand.SceneObject.AddComponent<ClickLog>().Enabled = false; // disabled handlers neither receive nor stop bubbling
        var leaf = Box("leaf", Vector2.Zero, new(50, 50), grand.Transform);
        Settle();

        _p.Click(Vector2.Zero);

        Assert.Equal(["panel.down", "panel.up", "panel.click", "panel.click"], _p.Journal);
        // The raycast result stays the leaf that was hit, even though the panel handled the
        // events.
        Assert.Equal(leaf.SceneObject, _p.Events.PointerData.PointerCurrentRaycast.SceneObject);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_on_the_object_still_run()
    {
        var box = Box("box", Vector2.Zero, new(100, 100));
        // Added ahead of ClickLog, so that an exception escaping the dispatch would keep box.click
        // out of the journal.
        box.SceneObject.AddComponent<ThrowingClick>();
        box.SceneObject.AddComponent<ClickLog>();
        Settle();

        _p.Click(Vector2.Zero);

        Assert.Equal(["box.click"], _p.Journal);
        Assert.Contains(_p.Ui.T.Errors, e => e.Contains("ThrowingClick", StringComparison.Ordinal));
    }

    /// <summary>
    /// The press already sends init to the nearest drag handler, even if no drag follows. At
    /// distance 30 the first step of 15 passes the threshold: if the list takes the drag, the
    /// button gets its up early and no click. If the button drags itself, its press lives on and
    /// the click comes at the release, still inside the button and before the end event.
    /// </summary>
    [Theory]
    [InlineData(9f, false, new[] { "button.down", "list.init", "button.up", "button.click" })] // below the 10 pixel threshold
    [InlineData(30f, false, new[] { "button.down", "list.init", "list.begin", "button.up", "list.drag", "list.drag", "list.end" })]
    [InlineData(30f, true, new[] { "button.down", "button.init", "button.begin", "button.drag", "button.drag", "button.up", "button.click", "button.end" })]
    public void A_drag_that_starts_on_another_object_takes_the_click_away(float distance, bool buttonDrags, string[] expected)
    {
        var list = Box("list", Vector2.Zero, new(300, 300));
        list.SceneObject.AddComponent<DragLog>();
        var button = Box("button", Vector2.Zero, new(100, 100), list.Transform);
        button.SceneObject.AddComponent<PressLog>();
        button.SceneObject.AddComponent<ClickLog>();
        if (buttonDrags) button.SceneObject.AddComponent<DragLog>();
        Settle();

        _p.Drag(Vector2.Zero, new Vector2(0, distance), steps: 2);

        Assert.Equal(expected, _p.Journal);
    }

    [Fact]
    public void Drag_events_carry_the_movement_and_begin_only_past_the_threshold()
    {
        var area = Box("area", Vector2.Zero, new(400, 400));
        var deltas = new List<(string Kind, Vector2 Delta)>();
        area.SceneObject.AddComponent<DeltaProbe>().Sink = deltas;
        Settle();

        // The first 6 units are not handed out: the drags add up to (14, 5) for a pointer that
        // went (20, 5). The release does not move the pointer, so end carries zero.
        _p.Press(Vector2.Zero);
        _p.MoveTo(new Vector2(6, 0));   // under the threshold: nothing yet
        _p.MoveTo(new Vector2(12, 0));  // past it: begin and the first drag share this frame's movement
        _p.MoveTo(new Vector2(12, 0));  // no movement, no drag event
        _p.MoveTo(new Vector2(20, 5));
        _p.Release(new Vector2(20, 5));

        Assert.Equal(new[] { ("begin", new Vector2(6, 0)), ("drag", new Vector2(6, 0)), ("drag", new Vector2(8, 5)), ("end", Vector2.Zero) }, deltas);
    }

    [Fact]
    public void Pointer_up_goes_to_the_pressed_object_and_a_release_elsewhere_clicks_nothing()
    {
        var a = ClickBox("a", new(-100, 0), new(100, 100));
        a.SceneObject.AddComponent<PressLog>();
        ClickBox("b", new(100, 0), new(100, 100));
        Settle();

        // The up goes to a, where the press began, although the pointer is over b by then; with
        // press and release on different objects, neither is clicked.
        _p.Press(new(-100, 0));
        _p.Release(new(100, 0));

        Assert.Equal(["a.down", "a.up"], _p.Journal);
    }

    [Fact]
    public void Enter_and_exit_run_along_the_hierarchy_up_to_the_common_parent()
    {
        var panel = Box("panel", Vector2.Zero, new(300, 100));
        panel.SceneObject.AddComponent<HoverLog>();
        Box("left", new(-100, 0), new(80, 80), panel.Transform).SceneObject.AddComponent<HoverLog>();
        Box("right", new(100, 0), new(80, 80), panel.Transform).SceneObject.AddComponent<HoverLog>();
        Settle();

        // On the way in, the child is told before its parent. From left to right the panel hears
        // nothing, as it holds both; (0, 0) lies in the gap between them, on the panel alone, and
        // (0, 400) is off all three.
        _p.MoveTo(new(-100, 0));
        _p.MoveTo(new(100, 0));
        _p.MoveTo(new(0, 0));
        _p.MoveTo(new(0, 400));

        Assert.Equal(["left.enter", "panel.enter", "left.exit", "right.enter", "right.exit", "panel.exit"], _p.Journal);
    }

    [Fact]
    public void The_wheel_goes_to_the_nearest_scroll_handler_under_the_pointer()
    {
        var list = Box("list", Vector2.Zero, new(300, 300));
        list.SceneObject.AddComponent<ScrollLog>();
        // The item handles clicks but not the wheel, so the event passes it by and rises to the
        // list.
        Box("item", Vector2.Zero, new(100, 100), list.Transform).SceneObject.AddComponent<ClickLog>();
        Settle();

        _p.Wheel(Vector2.Zero, new Vector2(0, 1));
        _p.Wheel(new Vector2(0, 400), new Vector2(0, 1)); // over nothing

        Assert.Equal(["list.scroll"], _p.Journal);
    }

    [Fact]
    public void An_event_executed_on_one_object_stays_there_while_a_hierarchy_execution_bubbles()
    {
        var parent = Box("parent", Vector2.Zero, new(100, 100));
        parent.SceneObject.AddComponent<ClickLog>();
        var child = Box("child", Vector2.Zero, new(50, 50), parent.Transform);
        // No Settle is needed, because ExecuteEvents is given the objects directly and nothing has
        // to be found by a raycast.
        var data = new PointerEventData(_p.Events);

        Assert.False(ExecuteEvents.Execute(child.SceneObject, data, ExecuteEvents.PointerClickHandler));
        Assert.Empty(_p.Journal);
        // Returns the object that handled the event, whereas Execute only tells whether the given
        // object did.
        Assert.Equal(parent.SceneObject, ExecuteEvents.ExecuteHierarchy(child.SceneObject, data, ExecuteEvents.PointerClickHandler));
        Assert.True(ExecuteEvents.Execute(parent.SceneObject, data, ExecuteEvents.PointerClickHandler));
        Assert.Equal(["parent.click", "parent.click"], _p.Journal);
        Assert.Equal(parent.SceneObject, ExecuteEvents.GetEventHandler<IPointerClickHandler>(child.SceneObject));
    }

    [Fact]
    public void Raycast_all_lists_every_hit_front_most_first()
    {
        Box("back", Vector2.Zero, new(300, 300));
        var mid = Box("mid", Vector2.Zero, new(200, 200));
        Box("front", Vector2.Zero, new(100, 100), mid.Transform);
        Box("elsewhere", new(200, 0), new(50, 50));
        Settle();

        // The point falls on the three stacked boxes and misses elsewhere. A child is listed
        // before its parent, and mid before its earlier sibling back.
        var hits = _p.Events.RaycastAll(new Vector2(270, 480));

        Assert.Equal(["front", "mid", "back"], hits.Select(h => h.SceneObject!.Name));
    }

    sealed class DeltaProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// The test puts its own list here before the first event arrives. Vector2 is a value type,
        /// so an entry keeps the delta as it was at the call.
        /// </summary>
        public List<(string, Vector2)> Sink = new();
        public void OnBeginDrag(PointerEventData e) => Sink.Add(("begin", e.Delta));
        public void OnDrag(PointerEventData e) => Sink.Add(("drag", e.Delta));
        public void OnEndDrag(PointerEventData e) => Sink.Add(("end", e.Delta));
    }
}
