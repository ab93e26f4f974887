using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Events;

/// <summary>
/// Sits on the guide mask and takes the pointer events that hit it: a press inside the hole, and the click
/// and release that follow it, are sent on to the object under the mask (only to the object of the given
/// name when one is set), and clicks are reported to the scripts.
/// </summary>
public class UIGuideMaskClickPierce : Component, IPointerDownHandler, IPointerClickHandler, IPointerUpHandler
{
    readonly List<RaycastResult> _hits = new();

    RectTransform? _maskRect;
    bool _isClickValid;
    string _clickUiName = "";
    bool _clickForEvent;
    ClickAreaType _areaType = ClickAreaType.Cube;
    Vector2 _clickCubeScope;
    float _r;
    Vector2 _clickCenterPoint;

    /// <summary>Called after a click reached an acceptable object.</summary>
    public Action? ClickCallBack { get; set; }

    /// <summary>Told after every click that began inside the hole whether it reached an acceptable object.</summary>
    public Action<bool>? ClickResultCallBack { get; set; }

    /// <summary>The area's centre in the mask rectangle's local space.</summary>
    public Vector2 ClickCenterPoint { get => _clickCenterPoint; set => _clickCenterPoint = value; }

    internal ClickAreaType AreaType => _areaType;
    internal Vector2 CubeScope => _clickCubeScope;
    internal string ClickUiName => _clickUiName;

    protected override void Awake() => _maskRect = Transform as RectTransform;

    public void SetCubeClickArea(float width, float height, object? cam, string? clickUiName)
    {
        _areaType = ClickAreaType.Cube;
        _clickCubeScope = new Vector2(width, height);
        SetTarget(clickUiName);
    }

    public void SetCircleClickArea(float r, object? cam, string? clickUiName)
    {
        _areaType = ClickAreaType.Circle;
        _r = r;
        SetTarget(clickUiName);
    }

    // The camera the scripts pass is not needed: the desktop converts pointer positions with the canvas alone.
    void SetTarget(string? clickUiName)
    {
        _clickUiName = clickUiName ?? "";
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _isClickValid = IsInHollowArea(eventData.Position);
        if (_isClickValid) PassEvent(eventData, ExecuteEvents.PointerDownHandler, click: false);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_isClickValid) return;
        PassEvent(eventData, ExecuteEvents.PointerClickHandler, click: true);
        ClickResultCallBack?.Invoke(_clickForEvent);
        if (_clickForEvent)
        {
            // a named target takes only the first click; later clicks may reach anything below
            _clickUiName = "";
            _clickForEvent = false;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isClickValid) PassEvent(eventData, ExecuteEvents.PointerUpHandler, click: false);
    }

    /// <summary>Whether a screen point (pixels, y up) lies in the area, edges included.</summary>
    public bool IsInHollowArea(Vector2 screenPosition)
    {
        var local = Vector2.Zero;
        if (_maskRect == null || !_maskRect.ScreenPointToLocalPoint(screenPosition, out local)) local = Vector2.Zero;
        if (_areaType == ClickAreaType.Circle) return Vector2.Distance(local, _clickCenterPoint) <= _r;
        var half = _clickCubeScope / 2;
        return local.X >= _clickCenterPoint.X - half.X && local.X <= _clickCenterPoint.X + half.X
            && local.Y >= _clickCenterPoint.Y - half.Y && local.Y <= _clickCenterPoint.Y + half.Y;
    }

    void PassEvent<T>(PointerEventData eventData, EventFunction<T> function, bool click) where T : class, IEventSystemHandler
    {
        var system = eventData.EventSystem ?? EventSystem.Of(SceneObject.Host);
        _hits.Clear();
        system?.RaycastAll(eventData, _hits);
        _clickForEvent = _clickUiName.Length == 0;
        SceneObject? taken = null;
        foreach (var hit in _hits)
        {
            var o = hit.SceneObject;
            if (o == null || o == SceneObject) continue;
            if (!_clickForEvent) _clickForEvent = string.Equals(o.Name, _clickUiName, StringComparison.Ordinal);
            if (_clickForEvent)
            {
                taken = o;
                break;
            }
        }
        _hits.Clear();
        if (taken != null) ExecuteEvents.Execute(taken, eventData, function);
        if (_clickForEvent && click) ClickCallBack?.Invoke();
    }
}
