/*
 * Turns left clicks on the control into its click event and ignores the other mouse buttons.
 */
using Tarnwick.Engine.Ui.Events;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>A control that raises <see cref="OnClick"/> when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [SerializeField] UiEvent onClick = new();

    public UiEvent OnClick { get => onClick; set => onClick = value ?? new(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Backend.MouseButton.Left) return;
        Press();
    }

    void Press()
    {
        // Checked at the moment of the click, so an inactive or non-interactable control raises
        // nothing.
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
