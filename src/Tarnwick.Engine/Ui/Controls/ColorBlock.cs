namespace Tarnwick.Engine.Ui.Controls;

/// <summary>The tints of a control's graphic per state, and how long a change of tint takes.</summary>
[Serializable]
public class ColorBlock
{
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color selectedColor = new(0.96f, 0.96f, 0.96f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float colorMultiplier = 1f;
    public float fadeDuration = 0.1f;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}

/// <summary>The scales of a control per state (the press shrink), and how long a change takes.</summary>
[Serializable]
public class ScaleBlock
{
    public float normalScale = 1f;
    public float highlightedScale = 1f;
    public float pressedScale = 0.9f;
    public float selectedScale = 1f;
    public float disabledScale = 1f;
    public float duration = 0.1f;

    public float For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlightedScale,
        SelectionState.Pressed => pressedScale,
        SelectionState.Selected => selectedScale,
        SelectionState.Disabled => disabledScale,
        _ => normalScale,
    };
}

/// <summary>The visual state of a selectable control.</summary>
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>How a selectable control shows its state.</summary>
public enum Transition { None, ColorTint, Scale }
