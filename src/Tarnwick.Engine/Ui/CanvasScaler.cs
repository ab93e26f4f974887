using System.Numerics;

namespace Tarnwick.Engine.Ui;

/// <summary>
/// Chooses the scale factor of the root canvas on its object: constant, or from the screen compared with a
/// reference resolution. With match-width-or-height the scale is blended between the width ratio (0) and
/// the height ratio (1) in logarithmic space, so halving one and doubling the other cancel out.
/// </summary>
public class CanvasScaler : Component
{
    [SerializeField] CanvasScaleMode uiScaleMode;
    [SerializeField] float scaleFactor = 1;
    [SerializeField] Vector2 referenceResolution = new(800, 600);
    [SerializeField] ScreenMatchMode screenMatchMode;
    [SerializeField] float matchWidthOrHeight;

    public CanvasScaleMode UiScaleMode { get => uiScaleMode; set { uiScaleMode = value; Refresh(); } }
    public float ScaleFactor { get => scaleFactor; set { scaleFactor = value; Refresh(); } }
    public Vector2 ReferenceResolution { get => referenceResolution; set { referenceResolution = value; Refresh(); } }
    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set { screenMatchMode = value; Refresh(); } }
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set { matchWidthOrHeight = value; Refresh(); } }

    /// <summary>The scale factor for a screen of this size.</summary>
    public float ScaleFor(float screenWidth, float screenHeight) => uiScaleMode == CanvasScaleMode.ConstantPixelSize
        ? scaleFactor
        : ScaleWithScreenSize(new Vector2(screenWidth, screenHeight), referenceResolution, screenMatchMode, matchWidthOrHeight);

    public static float ScaleWithScreenSize(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1;
        float wr = screen.X / reference.X, hr = screen.Y / reference.Y;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(wr, hr);
            case ScreenMatchMode.Shrink: return MathF.Max(wr, hr);
            default:
                float m = Math.Clamp(match, 0, 1);
                float log = MathF.Log2(wr) * (1 - m) + MathF.Log2(hr) * m;
                return MathF.Pow(2, log);
        }
    }

    protected internal override void OnEnable() => Refresh();
    protected internal override void OnDisable() => Refresh();

    void Refresh()
    {
        if (!IsAlive || !Awoken) return;
        if (SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c) c.FitToScreen(SceneObject.Host.ScreenState.Width, SceneObject.Host.ScreenState.Height);
    }
}
