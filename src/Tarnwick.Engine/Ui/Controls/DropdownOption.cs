using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>One choice of a dropdown: a text, an optional picture, or both.</summary>
[Serializable]
public class DropdownOption
{
    public string text = "";
    public Sprite? image;

    public DropdownOption() { }

    public DropdownOption(string? text, Sprite? image = null)
    {
        this.text = text ?? "";
        this.image = image;
    }

    public string Text { get => text; set => text = value ?? ""; }
    public Sprite? Image { get => image; set => image = value; }
}
