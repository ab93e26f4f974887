using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Sizes a background image to a self-sizing text plus padding. With <see cref="limit"/>, the first size
/// that reaches the maximum width fixes the text's width there for good (it wraps from then on).
/// </summary>
public class AutoContentSize : ContentSizeFitter
{
    public Vector2 startSize;
    public Image? image;
    public bool limit;
    public Vector2 limitSize = new(100, 100);

    protected override void OnRectChanged()
    {
        base.OnRectChanged();
        SetImageSize();
    }

    public void SetImageSize()
    {
        if (image is not { IsAlive: true } img || Transform is not RectTransform rt) return;
        var size = startSize + rt.SizeDelta;
        img.RectTransform.SizeDelta = size;
        if (limit) SetLimit(size);
    }

    public void SetLimit(Vector2 size)
    {
        if (limitSize.X <= 0 || size.X < limitSize.X || HorizontalFit != FitMode.PreferredSize) return;
        HorizontalFit = FitMode.Unconstrained;
        OnRectChanged();
        // The text takes the maximum width and, until its vertical fit runs again, the image's height.
        RectTransform.SizeDelta = new Vector2(limitSize.X, size.Y);
    }
}
