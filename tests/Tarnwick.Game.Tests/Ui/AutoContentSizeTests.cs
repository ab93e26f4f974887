using Tarnwick.Testing;
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Layout;

namespace Tarnwick.Game.Tests.Ui;

/// <summary>A self-sizing label with a padded background image behind it, and a maximum width after which it wraps.</summary>
public sealed class AutoContentSizeTests : IDisposable
{
    static readonly Vector2 Padding = new(40, 20);
    const float Limit = 300;

    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    (Text Label, AutoContentSize Fit, Image Background) Bubble(bool limit)
    {
        var background = _ui.Add<Image>("background");
        var label = _ui.Add<Text>("label", size: new(10, 10));
        label.FontSize = 24;
        label.Value = "Hi";
        var fit = label.SceneObject.AddComponent<AutoContentSize>();
        fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.startSize = Padding;
        fit.image = background;
        fit.limit = limit;
        fit.limitSize = new Vector2(Limit, 100);
        _ui.T.Host.RunFrames(1);
        return (label, fit, background);
    }

    [Fact]
    public void The_background_follows_the_label_plus_the_padding()
    {
        var (label, _, background) = Bubble(limit: false);
        Assert.Equal(label.RectTransform.SizeDelta + Padding, background.RectTransform.SizeDelta);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);

        label.Value = "A much longer line of text that runs well past three hundred units";
        _ui.T.Host.RunFrames(1);
        Assert.True(label.RectTransform.Rect.Width > Limit);
        Assert.Equal(label.RectTransform.SizeDelta + Padding, background.RectTransform.SizeDelta);
    }

    [Fact]
    public void The_first_size_past_the_limit_fixes_the_label_width_there_for_good()
    {
        var (label, fit, background) = Bubble(limit: true);
        float shortWidth = label.RectTransform.Rect.Width;
        Assert.True(shortWidth + Padding.X < Limit);
        Assert.Equal(ContentSizeFitter.FitMode.PreferredSize, fit.HorizontalFit);

        label.Value = "Hello there, friend";
        _ui.T.Host.RunFrames(1);
        Assert.True(label.RectTransform.Rect.Width > shortWidth, "below the limit the label still grows");
        Assert.Equal(ContentSizeFitter.FitMode.PreferredSize, fit.HorizontalFit);

        // The switch itself: the label gets the limit as its width and the padded height just computed.
        label.Value = "A much longer line of text that runs well past three hundred units";
        var rt = label.RectTransform;
        rt.SizeDelta = new Vector2(label.PreferredWidth, 30);
        Assert.Equal(ContentSizeFitter.FitMode.Unconstrained, fit.HorizontalFit);
        Assert.Equal(new Vector2(Limit, 30 + Padding.Y), rt.SizeDelta);

        // From then on the label wraps at the limit and only its height and the background follow.
        _ui.T.Host.RunFrames(1);
        Assert.Equal(Limit, rt.Rect.Width, 3);
        Assert.True(rt.Rect.Height > 40, "the long text wraps onto more lines");
        Assert.Equal(rt.SizeDelta + Padding, background.RectTransform.SizeDelta);

        label.Value = "Short";
        _ui.T.Host.RunFrames(1);
        Assert.Equal(Limit, rt.Rect.Width, 3);
        Assert.Equal(ContentSizeFitter.FitMode.Unconstrained, fit.HorizontalFit);
    }
}
