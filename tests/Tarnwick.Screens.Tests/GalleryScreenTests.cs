/*
 * Walks one gallery scene through a chain of interactions: a button press, typing, a wheel notch
 * and an opened dropdown. Each step acts through the pointer or keys, runs a few frames and takes
 * a picture, which is checked for legibility or compared with an earlier one. The steps share the
 * same running game, so their order matters: what one leaves behind, such as the typed text, is
 * still on screen for the next.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The UI gallery scene: the toolkit's images, texts, masks, layouts and controls, worked with the pointer and keys.</summary>
public sealed class GalleryScreenTests
{
    [Fact]
    public async Task The_gallery_shows_its_images_and_texts_and_its_controls_answer_the_pointer_and_keys()
    {
        await using var g = await SampleScreens.OpenAsync("gallery");
        var first = g.Picture("gallery");
        foreach (var title in new[] { "Header", "Images/Title", "RichText/Title", "Masks/Title", "Layouts/Title", "Controls/Title", "List/Title" })
            ScreenAssert.Legible(first, g.At<Text>("UIRoot/" + title));
        foreach (var image in new[] { "Simple", "Sliced", "Tiled", "Radial" })
            ScreenAssert.ShowsSprite(first, g.At<Image>("UIRoot/Images/" + image));
        ScreenAssert.ShowsTexture(first, g.At<RawImage>("UIRoot/Images/Raw"));
        var buttonLabel = g.At<Text>("UIRoot/Controls/Button/Text");
        ScreenAssert.Legible(first, buttonLabel);
        ScreenAssert.NotCovered(g.Host, buttonLabel);
        for (int n = 1; n <= 9; n++) ScreenAssert.Legible(first, g.At<Text>($"UIRoot/Layouts/Grid/Cell{n}/N"));
        foreach (var text in new[] { "RichText/Rich", "RichText/Outlined", "RichText/Shadowed", "RichText/Align/L", "RichText/Align/C",
                                     "RichText/Align/R", "Layouts/Label", "Controls/Toggle/Label", "Controls/SliderCaption" })
            ScreenAssert.Legible(first, g.At<Text>("UIRoot/" + text));

        // The button shrinks while pressed and comes back when let go.
        var button = g.At<RectTransform>("UIRoot/Controls/Button");
        // Measured before the press, since the button's own rectangle shrinks with it, and widened
        // by 4 so that the edges fall inside the compared area.
        var box = g.RectOf(button).Inflate(4);
        g.Mouse.Press(g.Mouse.CentreOf(button));
        g.Frames(10);
        var pressed = g.Picture("gallery-button-pressed");
        ScreenAssert.Moves(first, pressed, box, "the pressed button");
        g.Mouse.Release(g.Mouse.CentreOf(button));
        g.Frames(20);
        // Compared with the picture from before the press, not the pressed one, to show that the
        // button came all the way back. This picture is only compared, so it is not saved under a
        // name.
        ScreenAssert.Stays(first, ScreenPicture.Of(g.Host), box, "the let-go button", tolerance: 16);

        // Typed text shows in the input field.
        var field = g.At<InputField>("UIRoot/Controls/InputField");
        g.Mouse.Click((RectTransform)field.Transform);
        g.Mouse.Type("Hi 你好");
        g.Mouse.Key(Key.Enter);
        g.Frames(2);
        Assert.Equal("Hi 你好", field.Text);
        var typed = g.Picture("gallery-typed");
        ScreenAssert.Legible(typed, g.At<Text>("UIRoot/Controls/InputField/Text"));

        // The long list scrolls under the wheel; the controls above stay.
        var list = g.At<RectTransform>("UIRoot/List/Viewport");
        var row = g.At<RectTransform>("UIRoot/List/Viewport/Content/Row2");
        // Window Y grows downwards, so scrolling on carries the row to a smaller Y: from 500 it
        // would have to end below 490 to pass the check.
        float y = g.Mouse.CentreOf(row).Y;
        g.Mouse.Wheel(g.Mouse.CentreOf(list), new Vector2(0, -1));
        g.Frames(2);
        var scrolled = g.Picture("gallery-list-scrolled");
        // Used only in the failure message below, to name what lay under the pointer if the wheel
        // did not reach the list.
        var over = ScreenAssert.FrontMostAt(g.Host, Tarnwick.Engine.Rendering.ScreenSpace.FromWindow(g.Mouse.CentreOf(list), 960));
        Assert.True(g.Mouse.CentreOf(row).Y < y - 10, $"a wheel notch scrolls the long list: row 2 at {y}, then {g.Mouse.CentreOf(row).Y}; over {(over == null ? "-" : ScreenAssert.Path(over))}");
        // The baseline is the picture taken after typing. Against the first one, the text now in
        // the input field would count as a change in the controls.
        ScreenAssert.Moves(typed, scrolled, g.RectOf(list), "the long list");
        ScreenAssert.Stays(typed, scrolled, g.RectOf(g.At<RectTransform>("UIRoot/Controls")), "the controls");

        // The dropdown opens its list above everything else.
        var dropdown = g.At<Dropdown>("UIRoot/Controls/Dropdown");
        g.Mouse.Click((RectTransform)dropdown.Transform);
        g.Frames(2);
        var open = g.Picture("gallery-dropdown-open");
        // The dropdown's template holds an item label of its own. A label whose fourth ancestor is
        // named Template belongs to it and is left out, which leaves those of the list that
        // opened.
        var items = g.Find("UIRoot").GetComponentsInChildren<Text>().Where(t => t.Name == "Item Label" && t.IsActiveAndEnabled
            && t.Transform.Parent?.Parent?.Parent?.Parent?.SceneObject.Name != "Template").ToList();
        // Without this, an empty list would skip the loop and pass with nothing checked.
        Assert.NotEmpty(items);
        foreach (var item in items) { ScreenAssert.Legible(open, item); ScreenAssert.NotCovered(g.Host, item); }
        Assert.Empty(g.Errors);
    }
}
