using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Engine.Ui.Events;

/// <summary>Keyboard hooks for an input field on platforms with their own on-screen keyboard; the desktop has none to drive.</summary>
public class WXInputFieldTmpAdapter : Component, IPointerClickHandler, IPointerExitHandler
{
    InputField? _inputField;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<InputField>() == null) SceneObject.AddComponent<InputField>();
    }

    protected override void Start() => _inputField = SceneObject.GetComponent<InputField>();

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnPointerExit(PointerEventData eventData) { }

    public void ShowKeyboard() { }

    public void HideKeyboard() { }
}
