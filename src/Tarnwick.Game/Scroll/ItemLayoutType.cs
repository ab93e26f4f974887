/// <summary>How a loop scroll view lines up its entries; bit value 1 means it scrolls vertically.</summary>
public enum ItemLayoutType
{
    Vertical = 1,
    Horizontal = 2,
    VerticalThenHorizontal = 4,
    HorizontalThenVertical = 5,
}
