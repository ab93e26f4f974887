using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>Moves its rect's top edge down by half of the screen height that lies outside the safe area.</summary>
public class UIAdaptSefaArea : UIAdaptBase
{
    public override void Adapt() => FitSafeArea(Transform);

    public void FitSafeArea(Transform transform)
    {
        float inset = (Screen.Height - Screen.SafeArea.Height) * 0.5f;
        if (transform is RectTransform rt) SafeAreaOffect(rt, inset);
    }

    public void SafeAreaOffect(RectTransform rect, float size) => rect.OffsetMax = rect.OffsetMax with { Y = -size };
}
