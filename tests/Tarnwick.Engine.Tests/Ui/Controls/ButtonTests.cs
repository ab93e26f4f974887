/*
 * Tests Button through simulated pointer input: when a click counts, which tint each state shows,
 * and how the scale transition runs. Each test builds its button with MakeButton, acts through
 * PointerDriver, and advances the host's time before reading a value that fades. Points are
 * relative to the canvas centre, where the button sits.
 */
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

public class ButtonTests : IDisposable
{
    readonly PointerDriver _p = new();
    public void Dispose() => _p.Dispose();

    Button MakeButton(Transform? parent = null)
    {
        var g = _p.Ui.Add<Swatch>("button", parent, Vector2.Zero, new(100, 50));
        var b = g.SceneObject.AddComponent<Button>();
        // One frame runs before the button is handed out, so tests start from a settled state.
        _p.Ui.T.Host.RunFrames(1);
        return b;
    }

    [Theory]
    [InlineData("plain", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("disabled", 0)]
    public void A_click_raises_on_click_only_while_interactable(string setup, int clicks)
    {
        var panel = _p.Ui.Rect("panel", size: new(300, 300));
        var button = MakeButton(panel);
        int count = 0;
        button.OnClick.AddListener(() => count++);
        switch (setup)
        {
            case "not interactable": button.Interactable = false; break;
            case "group not interactable": panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled": button.Enabled = false; break;
        }

        // The button reaches only 25 units above the centre, so the second click misses it. A
        // count of 1 thus proves both that the hit counted and that the miss did not.
        _p.Click(Vector2.Zero);
        _p.Click(new Vector2(0, 200)); // beside it

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void The_tint_follows_hover_press_and_a_group_turning_interaction_off()
    {
        var panel = _p.Ui.Rect("panel", size: new(300, 300));
        var button = MakeButton(panel);
        var g = button.TargetGraphic!;
        var c = button.Colors;
        // Runs a step and then lets 0.2 seconds pass, so the tint is read after its fade and not
        // during it.
        Color After(Action step) { step(); _p.Ui.T.Host.Advance(0.2); return g.TintColor; }

        Assert.Equal(c.normalColor, g.TintColor);
        Assert.Equal(c.highlightedColor, After(() => _p.MoveTo(Vector2.Zero)));
        Assert.Equal(c.pressedColor, After(() => _p.Press(Vector2.Zero)));
        // The pointer is still over the button, so this also shows that the selected colour wins
        // over the highlighted one.
        Assert.Equal(c.selectedColor, After(() => _p.Release(Vector2.Zero))); // the press gave it the focus
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.Equal(c.disabledColor, After(() => { }));
        group.Interactable = true;
        // Switching the group off did not take the focus away, so the selected colour returns
        // without another press.
        Assert.Equal(c.selectedColor, After(() => { }));
        Assert.Equal(c.normalColor, After(() => _p.Click(new Vector2(0, 300)))); // a press elsewhere takes the focus and the hover away
    }

    [Fact]
    public void The_scale_transition_shrinks_while_pressed_and_fades_over_its_duration()
    {
        var button = MakeButton();
        // A starting scale other than 1 shows that the shrink is relative: 2 x 0.9 = 1.8, with z
        // left at 1.
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        button.Transition = Transition.Scale;

        _p.Press(Vector2.Zero);
        _p.Ui.T.Host.Advance(0.05);
        float halfway = button.Transform.LocalScale.X;
        _p.Ui.T.Host.Advance(0.1);

        // The margins of 0.001 exclude both ends, so a jump straight to the final scale would
        // fail.
        Assert.InRange(halfway, 1.8f + 0.001f, 2f - 0.001f);
        Assert.Equal(new Vector3(1.8f, 1.8f, 1), button.Transform.LocalScale);
        _p.Release(Vector2.Zero);
        _p.Ui.T.Host.Advance(0.2);
        Assert.Equal(new Vector3(2, 2, 1), button.Transform.LocalScale);
    }
}
