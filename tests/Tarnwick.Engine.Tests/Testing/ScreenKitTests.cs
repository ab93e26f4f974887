/*
 * Tests the test kit itself: each check in ScreenAssert is run once on a screen where it must pass
 * and again on one where it must throw XunitException. PointerDriver supplies the UI, the pointer
 * and the journal of clicks, and ScreenPicture.Of turns the last drawn frame into pixels. A change
 * to the scene therefore needs a Frame call, and then a new picture, before a check can see it.
 * Positions are measured from the canvas centre, while PixelRect counts from a corner of the 540 x
 * 960 screen.
 */
using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;
using Xunit.Sdk;

namespace Tarnwick.Engine.Tests.Testing;

/// <summary>The test kit's pointer and picture checks fail where a player would see the fault.</summary>
public sealed class ScreenKitTests : IDisposable
{
    readonly PointerDriver _p = new();

    public void Dispose() => _p.Dispose();

    (Button Button, Text Label) LabelledButton()
    {
        // The backdrop goes in first so that later graphics draw over it. The label is a child of
        // the button's image and smaller than it, 280 x 100 inside 300 x 120, so its surroundings
        // are the button's green.
        _p.Ui.Add<Image>("Backdrop", size: new Vector2(540, 960)).Color = new Color(0.1f, 0.1f, 0.15f);
        var image = _p.Ui.Add<Image>("Button", size: new Vector2(300, 120));
        image.Color = new Color(0.2f, 0.5f, 0.3f);
        var button = image.SceneObject.AddComponent<Button>();
        button.SceneObject.AddComponent<ClickLog>();
        var label = _p.Ui.Add<Text>("Label", image.Transform, size: new Vector2(280, 100));
        label.Value = "开始 Start";
        label.FontSize = 48;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        return (button, label);
    }

    [Fact]
    public void A_button_under_another_graphic_gets_no_click_and_its_label_counts_as_covered()
    {
        var (_, label) = LabelledButton();
        _p.Frame();
        ScreenAssert.NotCovered(_p.Ui.T.Host, label);
        _p.Click(Vector2.Zero);
        Assert.Equal(["Button.click"], _p.Journal);

        // Added last, so it lies on top. It hides the middle 200 of the label's 280 units and also
        // the point that is clicked.
        var cover = _p.Ui.Add<Image>("Cover", size: new Vector2(200, 200));
        cover.Color = new Color(0.5f, 0.5f, 0.5f, 0.8f);
        // Without this the first click's entry would remain and the empty check below would fail.
        _p.Journal.Clear();
        _p.Click(Vector2.Zero);
        Assert.Empty(_p.Journal);
        Assert.Throws<XunitException>(() => ScreenAssert.NotCovered(_p.Ui.T.Host, label));
    }

    [Fact]
    public void A_label_is_legible_on_its_button_and_not_under_a_shape_of_its_own_colour()
    {
        var (_, label) = LabelledButton();
        _p.Frame();
        ScreenAssert.Legible(ScreenPicture.Of(_p.Ui.Frame), label);

        // A white shape over white text, as a shine without its streak texture drew.
        var shine = _p.Ui.Add<Image>("Shine", size: new Vector2(300, 120));
        shine.Color = Color.White;
        // Keeps the shine out of pointer hits, so the failure below is about pixels alone.
        shine.RaycastTarget = false;
        _p.Frame();
        Assert.Throws<XunitException>(() => ScreenAssert.Legible(ScreenPicture.Of(_p.Ui.Frame), label));
    }

    [Fact]
    public void An_image_shows_its_own_sprite_and_not_another_textures_pixels_or_white()
    {
        _p.Ui.Add<Image>("Backdrop", size: new Vector2(540, 960)).Color = Color.Black;
        var stripes = new Texture2D(8, 8, null, "Stripes");
        // The left four columns are red and the right four blue, so neither a plain colour nor
        // another pattern can pass for this sprite. At 160 units each texel covers 20.
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) stripes.SetPixel32(x, y, x < 4 ? new Tarnwick.Engine.Rendering.Color32(200, 40, 40) : new Tarnwick.Engine.Rendering.Color32(40, 40, 200));
        stripes.Apply();
        var image = _p.Ui.Add<Image>("Picture", size: new Vector2(160, 160));
        image.Sprite = Sprite.Create(stripes, "Stripes");
        _p.Frame();
        ScreenAssert.ShowsSprite(ScreenPicture.Of(_p.Ui.Frame), image);

        // The same rect showing the checker instead (what a wrong texture would draw), then plain white.
        var other = _p.Ui.Add<RawImage>("Other", size: new Vector2(160, 160));
        // The raw image has the same size and centre as the picture and is added later, so its
        // pixels replace the sprite's on screen while the tested image itself is unchanged.
        other.Texture = BuiltinSprites.TryResolve("builtin:Checker", typeof(Texture2D), out var checker) ? (Texture2D)checker! : null;
        _p.Frame();
        Assert.Throws<XunitException>(() => ScreenAssert.ShowsSprite(ScreenPicture.Of(_p.Ui.Frame), image));
        other.Texture = Texture2D.White;
        _p.Frame();
        Assert.Throws<XunitException>(() => ScreenAssert.ShowsSprite(ScreenPicture.Of(_p.Ui.Frame), image));
    }

    [Fact]
    public void Motion_is_seen_where_pixels_change_and_stillness_where_they_do_not()
    {
        _p.Ui.Add<Image>("Backdrop", size: new Vector2(540, 960)).Color = Color.Black;
        var box = _p.Ui.Add<Image>("Box", position: new Vector2(-100, 0), size: new Vector2(80, 80));
        _p.Frame();
        var before = ScreenPicture.Of(_p.Ui.Frame);
        // The box covers x 130 to 210 before the move and 170 to 250 after it. Both lie left of
        // 270, so only the left half changes.
        var left = new PixelRect(0, 0, 270, 960);
        var right = new PixelRect(270, 0, 540, 960);
        box.RectTransform.AnchoredPosition = new Vector2(-60, 0);
        _p.Frame();
        var after = ScreenPicture.Of(_p.Ui.Frame);
        ScreenAssert.Moves(before, after, left, "the box");
        ScreenAssert.Stays(before, after, right, "the right half");
        // The same two pictures with the halves swapped prove that each check can also fail.
        Assert.Throws<XunitException>(() => ScreenAssert.Stays(before, after, left, "the box"));
        Assert.Throws<XunitException>(() => ScreenAssert.Moves(before, after, right, "the right half"));
    }
}
