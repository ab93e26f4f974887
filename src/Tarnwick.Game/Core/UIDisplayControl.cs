using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>
/// Hides a UI object without deactivating it (transparent and moved 10000 units away on each axis) and
/// shows it again, so its components keep running and its layout stays built.
/// </summary>
public sealed class UIDisplayControl : Component
{
    static readonly Vector3 OutScreenOffset = new(10000, 10000, 10000);

    readonly Vector3 _outScreenPos = OutScreenOffset;
    CanvasGroup? _canvasGroup;

    /// <summary>
    /// Whether the object is shown. A control added to an inactive object counts as shown from the start:
    /// the object is where it was placed, and hiding it must move it off screen.
    /// </summary>
    public bool IsInScreen { get; set; } = true;

    public CanvasGroup CanvasGroup => _canvasGroup ??= SceneObject.GetOrAddComponent<CanvasGroup>()!;

    public static UIDisplayControl GetDisplayControl(SceneObject obj) => obj.GetComponent<UIDisplayControl>() ?? obj.AddComponent<UIDisplayControl>();

    public static UIDisplayControl GetControl(Component component) => GetDisplayControl(component.SceneObject);

    public void OutScreen()
    {
        if (!IsInScreen) return;
        IsInScreen = false;
        CanvasGroup.Alpha = 0;
        Transform.LocalPosition -= _outScreenPos;
    }

    public void IntoScreen()
    {
        if (IsInScreen) return;
        IsInScreen = true;
        CanvasGroup.Alpha = 1;
        Transform.LocalPosition += _outScreenPos;
    }
}
