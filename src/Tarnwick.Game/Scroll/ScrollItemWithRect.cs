using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>One entry of a loop scroll view: its rectangle in content space (y up, entries below 0) and the item showing it.</summary>
public sealed class ScrollItemWithRect
{
    public RectTransform? item;
    public Rect rect;
    public bool rectDirty = true;
}
