/*
 * Tests InputField with simulated presses and keys: filtering, caret movement, selection,
 * submitting, cancelling, and keeping the caret in view. Build wires a text and a placeholder to
 * the field and logs its three events to _events in the order they fire, so tests can compare
 * whole sequences. Type and Press feed the keyboard, and At finds the screen point of a character
 * for pointer tests. The field has to be clicked before it takes typing.
 */
using System.Numerics;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using UiText = Tarnwick.Engine.Ui.Text;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

public class InputFieldTests : IDisposable
{
    readonly PointerDriver _p = new();
    readonly List<string> _events = new();
    public void Dispose() => _p.Dispose();

    InputField Build(InputContentType type = InputContentType.Standard, int limit = 0, string initial = "")
    {
        var box = _p.Ui.Add<Swatch>("field", size: new(300, 40));
        var text = _p.Ui.Add<UiText>("text", box.Transform, size: new(280, 40));
        text.FontSize = 20;
        var hint = _p.Ui.Add<UiText>("hint", box.Transform, size: new(280, 40));
        hint.Value = "Enter text...";
        var field = box.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.ContentType = type;
        field.CharacterLimit = limit;
        // Set silently and before the listeners are attached, so the initial text never appears in
        // _events.
        field.SetTextWithoutNotify(initial);
        field.OnValueChanged.AddListener(v => _events.Add("change " + v));
        field.OnEndEdit.AddListener(v => _events.Add("end " + v));
        field.OnSubmit.AddListener(v => _events.Add("submit " + v));
        _p.Ui.T.Host.RunFrames(1);
        return field;
    }

    /// <summary>
    /// The whole string arrives in a single frame, yet the field reports a change for each accepted
    /// character.
    /// </summary>
    void Type(string s) => _p.Frame(i => { foreach (var c in s) i.Type(c); });

    void Press(Key k)
    {
        // Down and up take a frame each, so pressing the same key twice counts as two separate
        // presses.
        _p.Frame(i => i.SetKey(k, true));
        _p.Frame(i => i.SetKey(k, false));
    }

    /// <summary>A screen-canvas point over the character boundary at <paramref name="index"/> of the field's text.</summary>
    Vector2 At(InputField f, int index)
    {
        var t = f.TextComponent!;
        // The value is discarded: the getter is read for its effect, ahead of Layout, so that
        // Chars describes the current text.
        _ = t.Mesh;
        var chars = t.Layout.Chars;
        // An index equal to the length means the end of the last character. The text must not be
        // empty, since there would be no last character.
        float x = index < chars.Count ? chars[index].X : chars[^1].X + chars[^1].Advance;
        // One unit to the right of the boundary, so rounding cannot put the point on the character
        // before.
        var local = new Vector3(t.RectTransform.Rect.XMin + x + 1, 0, 0);
        var world = t.Transform.TransformPoint(local);
        // Subtracts half of the 540 x 960 canvas, because pointer positions are measured from its
        // centre.
        return new Vector2(world.X - 270, world.Y - 480);
    }

    /// <summary>
    /// A limit of 0 means no limit. In "-1a2.3-" the minus is accepted only at the start, and the
    /// letter and the dot are dropped, giving "-123". In "1.2.3" only the first dot is kept.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "ab<c>日本", "ab<c>日本")]
    [InlineData(InputContentType.Standard, 3, "abcdef", "abc")]
    [InlineData(InputContentType.IntegerNumber, 0, "-1a2.3-", "-123")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3", "1.23")]
    [InlineData(InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    public void Typed_characters_are_filtered_by_the_content_type_and_the_limit(InputContentType type, int limit, string typed, string expected)
    {
        var f = Build(type, limit);
        _p.Click(Vector2.Zero);
        Assert.True(f.IsFocused);

        Type(typed);

        Assert.Equal(expected, f.Text);
        Assert.Equal(expected, f.TextComponent!.Value);
        // With rich text off, "<c>" is shown as typed and not read as a tag.
        Assert.False(f.TextComponent.SupportRichText);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_delete_around_it()
    {
        var f = Build();
        _p.Click(Vector2.Zero);
        Type("abc");
        // With | as the caret: abc| becomes a|bc, Backspace gives |bc, X gives X|bc, End and d
        // give Xbcd|, and Home and Delete give |bcd. Moving the caret raises no event.
        Press(Key.Left);
        Press(Key.Left);
        Press(Key.Backspace);       // the a
        Type("X");
        Press(Key.End);
        Type("d");
        Press(Key.Home);
        Press(Key.Delete);          // the X

        Assert.Equal("bcd", f.Text);
        Assert.Equal(0, f.CaretPosition);
        Assert.Equal(["change a", "change ab", "change abc", "change bc", "change Xbc", "change Xbcd", "change bcd"], _events);
    }

    [Fact]
    public void Enter_submits_and_ends_the_edit_and_escape_restores_the_text()
    {
        var f = Build(initial: "old");
        _p.Click(Vector2.Zero);     // the first press selects everything
        // "old" is fully selected, so the first letter replaces it and the first report is "n",
        // not "oldn".
        Type("new");
        Press(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Null(_p.Events.CurrentSelected);

        _p.Click(Vector2.Zero);
        Type("zzz");
        // Escape goes back to the text as it was when this edit began, which is the submitted
        // "new" and not "old". It reports a change and an end, but no submit.
        Press(Key.Escape);

        Assert.Equal("new", f.Text);
        Assert.Equal(["change n", "change ne", "change new", "submit new", "end new", "change z", "change zz", "change zzz", "change new", "end new"], _events);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_the_placeholder_shows_only_while_empty()
    {
        var f = Build();
        Assert.True(f.Placeholder!.Enabled);
        _p.Click(Vector2.Zero);
        Type("hi");
        Assert.False(f.Placeholder.Enabled);

        _p.Click(new Vector2(0, 300));

        Assert.False(f.IsFocused);
        // Losing the focus ends the edit without a submit.
        Assert.Equal(["change h", "change hi", "end hi"], _events);
    }

    [Fact]
    public void Later_presses_place_the_caret_and_a_drag_selects_what_typing_replaces()
    {
        var f = Build(initial: "hello world");
        _p.Click(Vector2.Zero);                  // focus: all selected
        Assert.Equal((0, 11), (f.SelectionAnchorPosition, f.SelectionFocusPosition));

        // Once the field has the focus, a press no longer selects everything but puts anchor and
        // caret at the same place.
        _p.Click(At(f, 5));
        Assert.Equal((5, 5), (f.SelectionAnchorPosition, f.CaretPosition));

        // Characters 6 to 11 are "world". The five letters of "there" replace them, leaving the
        // caret at 6 + 5 = 11.
        _p.Drag(At(f, 6), At(f, 11), steps: 3);
        Assert.Equal((6, 11), (f.SelectionAnchorPosition, f.SelectionFocusPosition));
        Type("there");
        Assert.Equal("hello there", f.Text);
        Assert.Equal(11, f.CaretPosition);
    }

    [Fact]
    public void A_password_shows_asterisks_and_the_caret_sits_after_the_last_one()
    {
        var f = Build(InputContentType.Password);
        _p.Click(Vector2.Zero);
        Type("secret");

        Assert.Equal("secret", f.Text);
        Assert.Equal("******", f.TextComponent!.Value);
        var caret = f.TextComponent.Transform.Find("Caret")!;
        var chars = f.TextComponent.Layout.Chars;
        // The caret is measured against the asterisks, whose widths differ from those of the
        // letters they hide.
        Assert.Equal(chars[^1].X + chars[^1].Advance, ((RectTransform)caret).AnchoredPosition.X, 3);
    }

    [Fact]
    public void A_text_longer_than_the_field_slides_to_keep_the_caret_in_view()
    {
        var f = Build();
        var text = f.TextComponent!.RectTransform;
        // Taken before any typing, as the resting position from which sliding is measured.
        float start = text.AnchoredPosition.X;
        _p.Click(Vector2.Zero);
        Type("a long line of typed text that runs far past the right edge");

        var caret = (RectTransform)text.Transform.Find("Caret")!;
        // The caret is a child of the text and moves with it, so the slide has to be added. A
        // caret at 450 in a text that slid 200 to the left appears at 250, inside the width of
        // 280.
        float CaretInText() => caret.AnchoredPosition.X + text.AnchoredPosition.X - start;
        Assert.Single(f.TextComponent.Layout.Lines);               // one line: no wrapping
        Assert.True(text.AnchoredPosition.X < start - 100);
        Assert.InRange(CaretInText(), 0, text.Rect.Width);

        Press(Key.Home);
        Assert.Equal(start, text.AnchoredPosition.X);
        Press(Key.End);
        // At the end of the text the caret must sit within the last 10 units, so the text slides
        // no further than needed.
        Assert.InRange(CaretInText(), text.Rect.Width - 10, text.Rect.Width);
    }
}
