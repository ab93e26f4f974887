using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Engine.Ui.Events;

/// <summary>
/// Presses a button's graphic down (and tints it, unless the tint is white) while the pointer is down, and
/// lifts it back on release; a click calls <see cref="ClickCallBack"/>. With <see cref="isCustomUp"/> off
/// the graphic stays where it is.
/// </summary>
public class UIButtonDownUpAnimaEffect : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Colours nearer white than this (squared channel difference) count as white: no tint.</summary>
    const float WhiteEpsilonSquared = 9.99999944e-11f;

    public bool isCustomUp = true;
    public float buttonDownHeight = 25;
    public float downTime = 0.3f;
    public float upTime = 0.2f;
    public Color buttonDownColor = Color.White;
    public Image? buttonSprite;
    public RectTransform? buttonRectTransform;

    float _normalY;
    Color _normalColor;
    bool _isButtonDown;
    Fade<float> _y = new(float.Lerp);
    Fade<Color> _color = new(Color.Lerp);

    public Action? ClickCallBack { get; set; }

    protected override void Awake()
    {
        _isButtonDown = false;
        if (buttonRectTransform is { IsAlive: true } rt) _normalY = rt.AnchoredPosition.Y;
        if (buttonSprite is { IsAlive: true } img) _normalColor = img.Color;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isCustomUp) PlayButtonDownAnima();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (isCustomUp) PlayButtonUpAnima();
    }

    public void OnPointerClick(PointerEventData eventData) => ClickCallBack?.Invoke();

    public void PlayButtonDownAnima()
    {
        if (_isButtonDown) return;
        _isButtonDown = true;
        Play(_normalY - buttonDownHeight, buttonDownColor, downTime);
    }

    public void PlayButtonUpAnima()
    {
        if (!_isButtonDown) return;
        _isButtonDown = false;
        Play(_normalY, _normalColor, upTime);
    }

    /// <summary>Stops the movement and the tint where they are.</summary>
    public void KillAllAnima()
    {
        _y = new(float.Lerp);
        _color = new(Color.Lerp);
    }

    void Play(float y, Color color, float seconds)
    {
        KillAllAnima();
        if (buttonRectTransform is { IsAlive: true } rt)
        {
            _y.Start(rt.AnchoredPosition.Y, y, seconds);
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = _y.Value };
        }
        if (!IsWhite(buttonDownColor) && buttonSprite is { IsAlive: true } img)
        {
            _color.Start(img.Color, color, seconds);
            img.Color = _color.Value;
        }
    }

    static bool IsWhite(Color c)
    {
        float r = c.R - 1, g = c.G - 1, b = c.B - 1, a = c.A - 1;
        return r * r + g * g + b * b + a * a < WhiteEpsilonSquared;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_y.Step(dt) && buttonRectTransform is { IsAlive: true } rt) rt.AnchoredPosition = rt.AnchoredPosition with { Y = _y.Value };
        if (_color.Step(dt) && buttonSprite is { IsAlive: true } img) img.Color = _color.Value;
    }
}
