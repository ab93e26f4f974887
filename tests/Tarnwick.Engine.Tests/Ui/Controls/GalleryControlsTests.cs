/*
 * Loads the real gallery scene from the content folder and operates its controls in one long test,
 * so the steps share state and run in a fixed order. Find fetches a component by scene path, and
 * On turns a path into a pointer position from the object's current corners. Layout must have run
 * before On is called, which is why frames are run after loading and after the dropdown opens.
 * Warnings and errors are checked at both ends.
 */
using System.Numerics;
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

/// <summary>The gallery scene's controls, worked with the pointer and keyboard as a person would.</summary>
public class GalleryControlsTests : IDisposable
{
    readonly PointerDriver _p = new();
    public void Dispose() => _p.Dispose();

    T Find<T>(string path) where T : class => SceneObject.Find(path)!.GetComponent<T>()!;

    /// <summary>The centre of an object, or a point at fractions of its rect, in the driver's canvas-centred units.</summary>
    Vector2 On(string path, float fx = 0.5f, float fy = 0.5f)
    {
        // Corners 0 and 2 are diagonal, so the fractions run from one to the other and 0.5 gives
        // the middle.
        var c = ((RectTransform)SceneObject.Find(path)!.Transform).GetWorldCorners();
        var screen = new Vector2(c[0].X + (c[2].X - c[0].X) * fx, c[0].Y + (c[2].Y - c[0].Y) * fy);
        // Moves the origin from the screen's corner to its centre: on a 540 x 960 screen, (270,
        // 480) becomes (0, 0).
        return screen - new Vector2(_p.Ui.T.Backend.Width / 2f, _p.Ui.T.Backend.Height / 2f);
    }

    [Fact]
    public void Every_control_of_the_gallery_works_from_its_template()
    {
        SceneLoader.Load(Template.Load(Path.Combine(RepositoryPaths.Content, "Resources", "Scenes", "ui-gallery.json")), "ui-gallery");
        _p.Ui.T.Host.RunFrames(2);
        Assert.Empty(_p.Ui.T.Warnings.Concat(_p.Ui.T.Errors));

        var dropdown = Find<Dropdown>("Controls/Dropdown");
        _p.Click(On("Controls/Dropdown"));
        Assert.True(dropdown.IsExpanded);
        _p.Ui.T.Host.RunFrames(1);
        // The generated object's name holds both index and option text, so changing the scene's
        // options breaks this path.
        _p.Click(On("Controls/Dropdown/Dropdown List/Viewport/Content/Item 2: 选项三 Option 3"));
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("选项三 Option 3", dropdown.CaptionText!.Value);

        var field = Find<InputField>("Controls/InputField");
        _p.Click(On("Controls/InputField"));
        // All the characters arrive within one frame, so none may be dropped or reordered.
        _p.Frame(i => { foreach (var c in "你好 hi") i.Type(c); });
        Assert.Equal("你好 hi", field.Text);
        Assert.False(field.Placeholder!.Enabled);

        var slider = Find<Slider>("Controls/Slider");
        _p.Click(On("Controls/Slider", fx: 0.99f));
        Assert.Equal(100, slider.Value);

        _p.Click(On("Controls/Choices/Choice2"));
        // Choosing one toggle must leave the other two off.
        Assert.Equal([false, true, false], new[] { 1, 2, 3 }.Select(i => Find<Toggle>("Controls/Choices/Choice" + i).IsOn));

        var list = Find<ScrollRect>("List/Viewport");
        var bar = Find<Scrollbar>("List/Scrollbar");
        Assert.Equal(1, bar.Value, 3);
        // Five steps of 30. If the first only starts the drag, the content still moves 120, which
        // is above the 100 required below.
        _p.Drag(On("List/Viewport"), On("List/Viewport") + new Vector2(0, 150), steps: 5);
        // Lets any coasting finish before content and bar are compared.
        _p.Ui.T.Host.Advance(3);
        Assert.True(list.Content!.AnchoredPosition.Y > 100);
        Assert.InRange(bar.Value, 0.001f, 0.999f);
        Assert.Equal(list.VerticalNormalizedPosition, bar.Value, 3);
        Assert.Empty(_p.Ui.T.Warnings.Concat(_p.Ui.T.Errors));
    }
}
