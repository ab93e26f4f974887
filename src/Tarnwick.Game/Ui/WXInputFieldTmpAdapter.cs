using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Engine.Ui.Events;

/// <summary>Keyboard hooks for an input field on platforms with their own on-screen keyboard; the desktop has none to drive.</summary>
public class WXInputFieldTmpAdapter : Component, IPointerClickHandler, IPointerExitHandler
{
    protected override void Awake()
    {
        if (SceneObject.GetComponent<InputField>() == null) SceneObject.AddComponent<InputField>();
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }

    public void ShowKeyboard() { }

    public void HideKeyboard() { }
}
