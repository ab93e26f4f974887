/*
 * Awake looks up the shader property ids, settles which material to write to and measures the
 * canvas, so it must run before either Show method has an effect. Each Show method writes shape,
 * centre, size and edge softness to the material as fractions of the canvas, and gives the click
 * pierce the same marker's position and size in unscaled units. OnDestroy zeroes the shader values
 * again.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

/// <summary>
/// The guide's darkening image: cuts one hole, a rectangle or a circle over a marker rect, by writing the
/// hole into its hollow-mask material, and hands the hole to the click pierce of the same object.
/// </summary>
public class UIGuideMask : Component
{
    [SerializeField] public float rectangleEmptiness;
    [SerializeField] public float circleEmptiness = 0.05f;
    [SerializeField] public string canvasRootUrl = "Global_UI/Canvas";

    Image? _mask;
    UIGuideMaskClickPierce? _clickPierce;
    Material? _maskMaterial;
    Vector2 _normalizedPosition;
    /// <summary>
    /// Screen width over height, measured once in Awake and reused to scale circle sizes.
    /// </summary>
    float _currentScreenRate;
    Vector2 _screenSize;
    float _notchScreenOffsetY;
    int _centerPivot;
    int _hollowSize;
    int _screenAspect;
    int _shapeType;
    int _edgeSoftness;

    /// <summary>
    /// The callback is stored on the click pierce, so setting it before Awake has found one does
    /// nothing.
    /// </summary>
    public Action? ClickListener { set { if (_clickPierce != null) _clickPierce.ClickCallBack = value; } }

    public Action<bool>? ClickResultListener { set { if (_clickPierce != null) _clickPierce.ClickResultCallBack = value; } }

    internal Material? MaskMaterial => _maskMaterial;

    protected override void Awake()
    {
        _centerPivot = Shader.PropertyToId("_HollowCenter");
        _hollowSize = Shader.PropertyToId("_HollowSize");
        _screenAspect = Shader.PropertyToId("_AspectRatio");
        _shapeType = Shader.PropertyToId("_ShapeType");
        _edgeSoftness = Shader.PropertyToId("_EdgeSoftness");

        _mask = GetComponent<Image>();
        _clickPierce = GetComponent<UIGuideMaskClickPierce>();
        if (_mask != null)
        {
            // The hole must never be written into the material every plain image shares.
            if (ReferenceEquals(_mask.Material, Material.Default))
            {
                // The built-in shaders are registered before the new material asks for one by
                // name.
                BuiltinShaders.EnsureRegistered();
                _mask.Material = new Material(BuiltinShaders.HollowMask.Name, "Guide Mask");
            }
            _maskMaterial = _mask.Material;
        }

        _currentScreenRate = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 0f;
        if (_maskMaterial != null && !FloatCompare.Approximately(_maskMaterial.GetFloat(_screenAspect), _currentScreenRate))
            _maskMaterial.SetFloat(_screenAspect, _currentScreenRate);

        _normalizedPosition = new Vector2(0.5f, 0.5f);
        _maskMaterial?.SetVector(_centerPivot, new Vector4(_normalizedPosition, 0, 0));

        if (SceneObject.Find(canvasRootUrl) is { Transform: RectTransform canvas })
        {
            // The canvas size puts the divisor in the units of the marker's rect; screen pixels
            // stand in when no such canvas is found.
            _screenSize = canvas.Rect.Size;
            // Moving one edge of a rect shifts its centre by half as much, so a top offset of -80
            // yields -40.
            _notchScreenOffsetY = canvas.OffsetMax.Y / 2;
        }
        else
        {
            _screenSize = new Vector2(Screen.Width, Screen.Height);
            _notchScreenOffsetY = 0;
        }
    }

    protected override void OnDestroy()
    {
        // The image may have supplied its own material, which can outlive this component, so the
        // hole is wiped from it if it is still alive.
        if (_maskMaterial is not { IsAlive: true } m) return;
        m.SetFloat(_shapeType, 0);
        m.SetVector(_centerPivot, Vector4.Zero);
        m.SetVector(_hollowSize, Vector4.Zero);
        m.SetFloat(_screenAspect, 0);
        m.SetFloat(_edgeSoftness, 0);
    }

    public void ShowCubeArea(RectTransform rectTransform, string? clickUiName, object? cam)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        _maskMaterial?.SetFloat(_shapeType, 0);
        var p = PlaceCentre(rectTransform);
        var size = rectTransform.Rect.Size;
        // On a 1080 x 1920 canvas a 270 x 192 marker gives (0.25, 0.1).
        _maskMaterial?.SetVector(_hollowSize, new Vector4(Ratio(size.X, _screenSize.X), Ratio(size.Y, _screenSize.Y), 0, 0));
        if (_clickPierce != null)
        {
            _clickPierce.ClickCenterPoint = p;
            _clickPierce.SetCubeClickArea(size.X, size.Y, cam, clickUiName);
        }
        _maskMaterial?.SetFloat(_edgeSoftness, rectangleEmptiness);
    }

    public void ShowCircleArea(RectTransform rectTransform, string? clickUiName, object? cam, bool useWidthForR)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        _maskMaterial?.SetFloat(_shapeType, 1);
        var p = PlaceCentre(rectTransform);
        var size = rectTransform.Rect.Size;
        // Only one component is non-zero, which tells the two modes apart. A 216 wide marker on a
        // 1080 wide canvas with a screen ratio of 0.5625 gives 0.2 * 0.5625 = 0.1125 in X.
        _maskMaterial?.SetVector(_hollowSize, useWidthForR
            ? new Vector4(Ratio(size.X, _screenSize.X) * _currentScreenRate, 0, 0, 0)
            : new Vector4(0, Ratio(size.Y, _screenSize.Y) * _currentScreenRate, 0, 0));
        if (_clickPierce != null)
        {
            // presses in the square around the circle pass as well: the drawn radius is the shader's matter
            _clickPierce.ClickCenterPoint = p;
            _clickPierce.SetCubeClickArea(size.X, size.Y, cam, clickUiName);
        }
        _maskMaterial?.SetFloat(_edgeSoftness, circleEmptiness);
    }

    Vector2 PlaceCentre(RectTransform rectTransform)
    {
        var p = rectTransform.AnchoredPosition;
        // An anchored position of zero maps to 0.5, so the marker is expected to be anchored at
        // the canvas centre. On 1080 x 1920, (270, -480) with no notch offset becomes (0.75,
        // 0.25).
        var centre = new Vector2(0.5f + Ratio(p.X, _screenSize.X), 0.5f + Ratio(p.Y + _notchScreenOffsetY, _screenSize.Y));
        _maskMaterial?.SetVector(_centerPivot, new Vector4(centre, 0, 0));
        // The untouched anchored position goes back to the caller, since the click pierce compares
        // in local units, not fractions.
        return p;
    }

    // A zero-sized screen would write NaN into the shader.
    static float Ratio(float value, float whole) => whole != 0 ? value / whole : 0f;
}
