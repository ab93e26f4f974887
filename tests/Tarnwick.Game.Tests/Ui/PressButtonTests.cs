/*
 * Drives press buttons with a simulated pointer and checks which events they raise, in which
 * order, and what they do to scale, position and colour. Make builds a 100 x 50 button on the
 * driver's canvas and hooks listeners that append a word to _events, so a test presses, moves,
 * lets time pass on the host and compares the whole list. The down/up effect needs its references
 * before activation, so its test builds its own objects instead of calling Make.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class PressButtonTests : IDisposable
{
    readonly PointerDriver _p = new();
    readonly List<string> _events = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// The scale is set before the component is added, and a frame runs before returning, so the
    /// button has already seen its starting scale. The shrink test depends on that order, because
    /// it changes the scale afterwards and expects the change not to count.
    /// </summary>
    T Make<T>(Vector3? scale = null) where T : PressEventsButton, new()
    {
        var g = _p.Ui.Add<Swatch>("btn", position: Vector2.Zero, size: new(100, 50));
        if (scale is { } s) g.Transform.LocalScale = s;
        var b = g.SceneObject.AddComponent<T>();
        b.OnClick.AddListener(() => _events.Add("click"));
        b.OnPressDown.AddListener(() => _events.Add("down"));
        b.OnPressUp.AddListener(() => _events.Add("up"));
        b.OnLongPress.AddListener(() => _events.Add("long"));
        b.OnEnter.AddListener(() => _events.Add("enter"));
        b.OnExit.AddListener(() => _events.Add("exit"));
        _p.Ui.T.Host.RunFrames(1);
        return b;
    }

    [Theory]
    [InlineData(typeof(UIButton))]
    [InlineData(typeof(UIBattleButton))]
    public void A_tap_raises_down_up_click_and_a_long_hold_adds_one_long_press_but_still_clicks(Type type)
    {
        PressEventsButton b = type == typeof(UIButton) ? Make<UIButton>() : Make<UIBattleButton>();
        Assert.Equal(Transition.None, b.SceneObject.GetComponent<Button>()!.Transition);

        _p.Click(Vector2.Zero);
        Assert.Equal(["enter", "down", "up", "click"], _events);

        _events.Clear();
        _p.Press(Vector2.Zero);
        _p.Ui.T.Host.Advance(2.5);
        _p.Release(Vector2.Zero);
        // The pointer still rests on the button after the click, so the second press logs no new
        // enter.
        Assert.Equal(["down", "long", "up", "click"], _events);
    }

    [Fact]
    public void Leaving_a_pressed_button_raises_exit_and_clears_the_press()
    {
        var b = Make<UIButton>();
        _p.Press(Vector2.Zero);
        _p.MoveTo(new Vector2(0, 300));
        Assert.False(b.isPressed);
        _p.Ui.T.Host.Advance(2);
        Assert.Equal(["enter", "down", "exit"], _events); // no long press once the pointer left
    }

    [Fact]
    public void The_shrink_works_from_the_first_frames_scale_and_comes_back_on_release_or_exit()
    {
        var b = Make<UIButton>(scale: new Vector3(2, 2, 1));
        b.isPlayerScaleAni = true;
        b.Transform.LocalScale = new Vector3(3, 3, 1); // after the first frame: not the base
        var host = _p.Ui.T.Host;

        _p.Press(Vector2.Zero);
        host.Advance(0.2);
        // 2 x 0.9 = 1.8 and 1 x 0.9 = 0.9, nine tenths of the first frame's scale on each axis.
        // Working from the later scale of 3 would give 2.7.
        Assert.Equal(new Vector3(1.8f, 1.8f, 0.9f), b.Transform.LocalScale);
        _p.Release(Vector2.Zero);
        host.Advance(0.2);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);

        _p.Press(Vector2.Zero);
        _p.MoveTo(new Vector2(0, 300));
        host.Advance(0.2);
        Assert.Equal(new Vector3(2, 2, 1), b.Transform.LocalScale);
    }

    [Fact]
    public void Without_the_shrink_the_scale_stays()
    {
        var plain = Make<UIButton>();
        _p.Press(Vector2.Zero);
        _p.Ui.T.Host.Advance(0.05);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);
    }

    [Fact]
    public void Destroying_the_button_drops_the_code_listeners()
    {
        var b = Make<UIButton>();
        EngineObject.DestroyImmediate(b);
        // The C# object can still be read after its destruction. Counts are not negative, so a sum
        // of zero means each of them is zero.
        Assert.Equal(0, b.OnClick.ListenerCount + b.OnPressDown.ListenerCount + b.OnLongPress.ListenerCount + b.OnExit.ListenerCount);
    }

    [Fact]
    public void The_battle_button_records_the_effect_request()
    {
        var b = Make<UIBattleButton>();
        // Set first so that the clearing shows: the request raises one flag and lowers the other.
        b.isplaySpine = true;
        b.SetIsNeedPlaySpine();
        Assert.True(b.needplaySpine);
        Assert.False(b.isplaySpine);
        b.SetIsNotNeedPlaySpine();
        Assert.False(b.needplaySpine);
    }

    /// <summary>
    /// The graphic rests at y = 100 with red 1, so 75 means it moved 25 down and 0.5 means it took
    /// the down colour. The third row sets a colour but leaves isCustomUp false, which turns the
    /// tint off too.
    /// </summary>
    [Theory]
    [InlineData(true, false, 75f, 1f)]   // moves only
    [InlineData(true, true, 75f, 0.5f)]  // moves and tints
    [InlineData(false, true, 100f, 1f)]  // plays nothing
    public void The_down_up_effect_moves_and_tints_the_graphic_while_pressed(bool customUp, bool tint, float downY, float downRed)
    {
        var btn = _p.Ui.Add<Swatch>("btn", position: Vector2.Zero, size: new(100, 50));
        var art = _p.Ui.Add<Image>("art", btn.Transform, position: new Vector2(0, 100), size: new(10, 10));
        art.RaycastTarget = false;
        art.Color = new Color(1, 1, 1, 1);
        btn.SceneObject.SetActive(false); // created at activation, with its references set as a template has them
        var fx = btn.SceneObject.AddComponent<UIButtonDownUpAnimaEffect>();
        fx.isCustomUp = customUp;
        fx.buttonSprite = art;
        fx.buttonRectTransform = art.RectTransform;
        if (tint) fx.buttonDownColor = new Color(0.5f, 0.5f, 0.5f, 1);
        btn.SceneObject.SetActive(true);
        int clicks = 0;
        fx.ClickCallBack = () => clicks++;
        _p.Ui.T.Host.RunFrames(1);

        _p.Press(Vector2.Zero);
        _p.Ui.T.Host.Advance(0.5);
        Assert.Equal(downY, art.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(downRed, art.Color.R, 3);

        _p.Release(Vector2.Zero);
        _p.Ui.T.Host.Advance(0.5);
        Assert.Equal(100f, art.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(1f, art.Color.R, 3);
        // The callback runs once in every row, even where no effect plays.
        Assert.Equal(1, clicks);
    }
}
