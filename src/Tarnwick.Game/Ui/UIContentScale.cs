using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>Stretches its rect's height on screens narrower than 9:16 (the 1080 x 1920 reference), once, on its first frame.</summary>
public class UIContentScale : Component
{
    protected override void Start()
    {
        if (Transform is not RectTransform rt) return;
        float w = Screen.Width, h = Screen.Height;
        float s = MathF.Min(w / 1080f, h / 1920f);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, h / s / 1920f * rt.Rect.Height);
    }
}
