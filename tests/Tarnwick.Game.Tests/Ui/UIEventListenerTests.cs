/*
 * Checks how UIEventListener binds script functions to UI controls, and what removing, replacing
 * or clearing a binding leaves behind. Target creates an object and publishes it to Lua, Add or a
 * literal chunk binds a rec function to it, Raise or the pointer fires the control's event, and
 * Log returns the lines the script wrote. Log also empties the script's list, so each call returns
 * only what happened since the one before. Some kinds share one map of callbacks per object, and
 * several tests turn on that.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class UIEventListenerTests : IDisposable
{
    readonly ScriptedUi _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The name serves both as the scene object's name and as the Lua global, so chunks refer to
    /// the object by the same word that appears in the log.
    /// </summary>
    SceneObject Target(string name = "btn")
    {
        var o = _s.Pointer.Ui.Add<Swatch>(name, position: Vector2.Zero, size: new(100, 50)).SceneObject;
        _s.Set(name, o);
        return o;
    }

    static readonly Dictionary<string, string> AddOf = new()
    {
        ["click"] = "AddClick", ["toggle"] = "AddToggle", ["slider"] = "AddSlider", ["scroll"] = "AddScrollRect",
        ["longpress"] = "AddLongPress", ["pressdown"] = "AddPressDown", ["pressup"] = "AddPressUp",
        ["inputchange"] = "AddInputChange", ["dropdown"] = "AddDropdownSelect", ["endedit"] = "AddInputEndEdit",
        ["begindrag"] = "AddBeginDrag", ["drag"] = "AddDrag", ["enddrag"] = "AddEndDrag",
    };

    /// <summary>
    /// Builds a chunk such as L:AddClick(btn, rec('click')). fn is Lua source, not a value, so a
    /// rec call in it makes a new function each time.
    /// </summary>
    void Add(string kind, string fn, string listener = "L", string obj = "btn") =>
        _s.Run($"{listener}:{AddOf[kind]}({obj}, {fn})");

    /// <summary>Raises the control event that the kind listens to, as the control itself would.</summary>
    static void Raise(string kind, SceneObject o)
    {
        // A missing control throws a null reference here, so getting past the lookup proves that
        // the add created the component. The drag delegates may be null, in which case nothing is
        // raised.
        switch (kind)
        {
            case "click": o.GetComponent<Button>()!.OnClick.Invoke(); break;
            case "toggle": o.GetComponent<Toggle>()!.OnValueChanged.Invoke(true); break;
            case "slider": o.GetComponent<Slider>()!.OnValueChanged.Invoke(0.5f); break;
            case "scroll": o.GetComponent<ScrollRect>()!.OnValueChanged.Invoke(new Vector2(0.25f, 0.5f)); break;
            case "longpress": o.GetComponent<UIButton>()!.OnLongPress.Invoke(); break;
            case "pressdown": o.GetComponent<UIButton>()!.OnPressDown.Invoke(); break;
            case "pressup": o.GetComponent<UIButton>()!.OnPressUp.Invoke(); break;
            case "inputchange": o.GetComponent<InputField>()!.OnValueChanged.Invoke("hi"); break;
            case "dropdown": o.GetComponent<Dropdown>()!.OnValueChanged.Invoke(2); break;
            case "endedit": o.GetComponent<InputField>()!.OnEndEdit.Invoke("done"); break;
            case "begindrag": o.GetComponent<UGUIDrag>()!.beginDrag?.Invoke(); break;
            case "drag": o.GetComponent<UGUIDrag>()!.drag?.Invoke(new Vector2(1.5f, -2.5f)); break;
            case "enddrag": o.GetComponent<UGUIDrag>()!.endDrag?.Invoke(); break;
        }
    }

    /// <summary>
    /// The three drag kinds do not pass the object, so their lines lack btn; the other ten put it
    /// first.
    /// </summary>
    [Theory]
    [InlineData("click", "click btn")]
    [InlineData("toggle", "toggle btn true")]
    [InlineData("slider", "slider btn 0.5")]
    [InlineData("scroll", "scroll btn 0.25,0.5")]
    [InlineData("longpress", "longpress btn")]
    [InlineData("pressdown", "pressdown btn")]
    [InlineData("pressup", "pressup btn")]
    [InlineData("inputchange", "inputchange btn hi")]
    [InlineData("dropdown", "dropdown btn 2")]
    [InlineData("endedit", "endedit btn done")]
    [InlineData("begindrag", "begindrag")]
    [InlineData("drag", "drag 1.5,-2.5")]
    [InlineData("enddrag", "enddrag")]
    public void Each_add_puts_the_control_on_the_object_and_passes_the_event_to_the_script(string kind, string line)
    {
        var o = Target();
        _s.Run("L = CS.UIEventListener.Get()");
        Add(kind, $"rec('{kind}')");
        Raise(kind, o);
        Assert.Equal([line], _s.Log());
    }

    /// <summary>
    /// A map holds one entry per object, so for a pair marked true the second add disposes the
    /// first callback. Raising the first event then runs nothing: click followed by begindrag logs
    /// only "second". Pairs marked false use different maps, and both lines appear.
    /// </summary>
    [Theory]
    [InlineData("click", "begindrag", true)]
    [InlineData("toggle", "inputchange", true)]
    [InlineData("longpress", "drag", true)]
    [InlineData("pressdown", "enddrag", true)]
    [InlineData("pressup", "pressdown", false)]
    [InlineData("click", "longpress", false)]
    [InlineData("drag", "enddrag", false)]
    public void Kinds_sharing_a_map_share_the_objects_entry(string first, string second, bool displaced)
    {
        var o = Target();
        _s.Run("L = CS.UIEventListener.Get()");
        Add(first, "rec('first')");
        Add(second, "rec('second')");
        Raise(first, o);
        Raise(second, o);
        var seen = _s.Log().Select(l => l.Split(' ')[0]);
        Assert.Equal(displaced ? ["second"] : ["first", "second"], seen);
    }

    [Fact]
    public void A_tap_on_a_bound_button_reaches_the_script_as_press_down_press_up_click()
    {
        var o = Target();
        _s.Run("L = CS.UIEventListener.Get() L:AddClick(btn, rec('click')) L:AddPressDown(btn, rec('down')) L:AddPressUp(btn, rec('up'))");
        _s.Pointer.Ui.T.Host.RunFrames(1);
        _s.Pointer.Click(Vector2.Zero);
        _s.Pointer.Click(new Vector2(0, 200)); // beside it
        // The order follows the pointer and not the adds, which bound click first. The second tap,
        // 200 units away, misses the 50 high button and adds nothing.
        Assert.Equal(["down btn", "up btn", "click btn"], _s.Log());
        Assert.NotNull(o.GetComponent<UIButton>());
    }

    [Fact]
    public void The_same_function_twice_runs_twice_and_another_function_displaces_it()
    {
        var o = Target();
        // f is kept in a global so that both adds pass the very same function; two rec calls would
        // give two different ones. Each add leaves a listener on the button and the entry stays
        // valid, so one click logs twice.
        _s.Run("L = CS.UIEventListener.Get() f = rec('f') L:AddClick(btn, f) L:AddClick(btn, f)");
        Raise("click", o);
        Assert.Equal(["f btn", "f btn"], _s.Log());

        _s.Run("L:AddClick(btn, rec('g'))");
        Raise("click", o);
        Assert.Equal(["g btn"], _s.Log());
    }

    [Fact]
    public void A_remove_detaches_its_own_event_and_disposes_whatever_the_shared_entry_holds()
    {
        var o = Target();
        // AddBeginDrag takes over the entry that AddClick made. RemoveClick then detaches the
        // button's listener and disposes the entry, which by now belongs to the drag, so the drag
        // falls silent as well.
        _s.Run("L = CS.UIEventListener.Get() L:AddClick(btn, rec('click')) L:AddBeginDrag(btn, rec('begin')) L:RemoveClick(btn)");
        Assert.Equal(0, o.GetComponent<Button>()!.OnClick.ListenerCount);
        Raise("begindrag", o);
        Assert.Empty(_s.Log());
        Assert.NotNull(o.GetComponent<UGUIDrag>()!.beginDrag); // its listener stays, silent
    }

    [Theory]
    [InlineData("click", "RemoveClick")]
    [InlineData("toggle", "RemoveToggle")]
    [InlineData("slider", "RemoveSlider")]
    [InlineData("scroll", "RemoveScrollRect")]
    [InlineData("longpress", "RemovedLongPress")]
    [InlineData("pressdown", "RemovedPressDown")]
    [InlineData("pressup", "RemovedPressUp")]
    [InlineData("inputchange", "RemovedInputChange")]
    [InlineData("dropdown", "RemovedDropdownSelect")]
    [InlineData("endedit", "RemovedInputEndEdit")]
    [InlineData("begindrag", "RemovedBeginDrag")]
    [InlineData("drag", "RemovedDrag")]
    [InlineData("enddrag", "RemovedEndDrag")]
    public void Each_remove_silences_its_kind(string kind, string remove)
    {
        var o = Target();
        _s.Run("L = CS.UIEventListener.Get()");
        Add(kind, "rec('x')");
        _s.Run($"L:{remove}(btn)");
        // Raise still finds the control, so a remove takes away the binding but leaves the
        // component on the object.
        Raise(kind, o);
        Assert.Empty(_s.Log());
    }

    [Fact]
    public void Scroll_positions_are_reported_only_when_they_move_from_the_last_one_of_the_listener()
    {
        var a = Target("a");
        var b = Target("b");
        // Both rects share the listener's one last position, which starts at zero. Of the five
        // events below, only the second and the fifth move far enough from it to be logged.
        _s.Run("L = CS.UIEventListener.Get() L:AddScrollRect(a, rec('s')) L:AddScrollRect(b, rec('s'))");
        var ra = a.GetComponent<ScrollRect>()!.OnValueChanged;
        var rb = b.GetComponent<ScrollRect>()!.OnValueChanged;
        ra.Invoke(Vector2.Zero);                   // equal to the start value
        ra.Invoke(new Vector2(0.5f, 0));
        ra.Invoke(new Vector2(0.5f, 0.000001f));   // closer than 1e-5
        rb.Invoke(new Vector2(0.5f, 0));           // same as the last one, from the other rect
        rb.Invoke(new Vector2(0.25f, 1));
        Assert.Equal(["s a 0.5,0.0", "s b 0.25,1.0"], _s.Log());
    }

    [Fact]
    public void Clear_silences_every_binding_and_the_object_can_be_bound_again()
    {
        var o = Target();
        _s.Run("L = CS.UIEventListener.Get() L:AddClick(btn, rec('c')) L:AddLongPress(btn, rec('l')) L:AddPressDown(btn, rec('d')) L:AddPressUp(btn, rec('u')) L:Clear()");
        foreach (var k in new[] { "click", "longpress", "pressdown", "pressup" }) Raise(k, o);
        Assert.Empty(_s.Log());
        // The same listener is used again, so Clear must empty it without making it unusable.
        _s.Run("L:AddClick(btn, rec('again'))");
        Raise("click", o);
        Assert.Equal(["again btn"], _s.Log());
    }

    [Fact]
    public void Listeners_are_independent_and_missing_objects_or_functions_are_ignored()
    {
        var o = Target();
        // L1 and L2 keep separate entries, so both functions run for one click; within one
        // listener the second would displace the first.
        _s.Run("L1 = CS.UIEventListener.Get() L2 = CS.UIEventListener() L1:AddClick(btn, rec('one')) L2:AddClick(btn, rec('two'))");
        Raise("click", o);
        Assert.Equal(["one btn", "two btn"], _s.Log());

        var bare = Target("bare");
        _s.Run("L1:AddToggle(bare, nil) L1:AddToggle(nil, rec('x')) L1:RemoveToggle(nil)");
        // With a nil function the add must stop before it creates the control.
        Assert.Null(bare.GetComponent<Toggle>());
    }

    [Fact]
    public void A_pointer_drag_reports_begin_movements_and_end()
    {
        Target();
        _s.Run("L = CS.UIEventListener.Get() L:AddBeginDrag(btn, rec('begin')) L:AddDrag(btn, rec('drag')) L:AddEndDrag(btn, rec('end'))");
        _s.Pointer.Ui.T.Host.RunFrames(1);
        _s.Pointer.Drag(Vector2.Zero, new Vector2(40, 0));
        // The 40 unit drag arrives as four moves of 10, so the script gets the step since the last
        // move and not the total.
        Assert.Equal(["begin", "drag 10.0,0.0", "drag 10.0,0.0", "drag 10.0,0.0", "drag 10.0,0.0", "end"], _s.Log());
    }
}
