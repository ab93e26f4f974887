namespace Tarnwick.Engine.Ui;

/// <summary>Insets of a rect's four edges in whole canvas units (the padding of layout groups).</summary>
[Serializable]
public class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int Horizontal => left + right;
    public int Vertical => top + bottom;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"(left {left}, right {right}, top {top}, bottom {bottom})");
}
