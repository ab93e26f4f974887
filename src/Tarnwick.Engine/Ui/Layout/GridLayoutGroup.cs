/*
 * Reports how much room a grid of equal cells needs and then places each child in its cell. The
 * horizontal size step gathers the children through the base class, and the later steps all read
 * that list, so it has to run first. The flexible row count is worked out from the rect's current
 * width, so the width must be settled before the vertical size step. SetLayoutHorizontal only
 * sizes the children; SetLayoutVertical positions them on both axes and records the result for the
 * base class's change check.
 */
using System.Numerics;

namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Lays children out in cells of one size, filling rows (or columns) from a start corner. The number of
/// columns or rows can be fixed; flexible fills as many cells per line as the rect's width or height holds.
/// </summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: PlaceCells reads an odd value as right and a value of 2 or more as
    /// lower, so renumbering these would move the starting corner.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    [SerializeField] Corner startCorner;
    [SerializeField] Axis startAxis;
    [SerializeField] Vector2 cellSize = new(100, 100);
    [SerializeField] Vector2 spacing;
    [SerializeField] Constraint constraint;
    [SerializeField] int constraintCount = 2;

    public Corner StartCorner { get => startCorner; set => SetProperty(ref startCorner, value); }
    /// <summary>Which way the cells are filled first: along rows (horizontal) or down columns.</summary>
    public Axis StartAxis { get => startAxis; set => SetProperty(ref startAxis, value); }
    public Vector2 CellSize { get => cellSize; set => SetProperty(ref cellSize, value); }
    public Vector2 Spacing { get => spacing; set => SetProperty(ref spacing, value); }
    public Constraint ConstraintMode { get => constraint; set => SetProperty(ref constraint, value); }
    public int ConstraintCount { get => constraintCount; set => SetProperty(ref constraintCount, Math.Max(1, value)); }

    int Count => RectChildren.Count;
    /// <summary>
    /// Repeats the lower bound of the ConstraintCount setter, since a serialized field can be
    /// filled without going through it and this number is used as a divisor.
    /// </summary>
    int FixedCount => Math.Max(1, constraintCount);

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = FixedCount; break;
            // Rounds up to whole columns; the 0.001 keeps a float error just above a whole number
            // from adding one. With 7 children in 3 rows, 2.333 becomes 3 columns, while 6
            // children give exactly 2.
            case Constraint.FixedRowCount: minColumns = preferredColumns = (int)Math.Ceiling(Count / (float)FixedCount - 0.001f); break;
            // Flexible can shrink to one column but prefers a roughly square grid: 10 children
            // have a root of about 3.16, so they ask for 4 columns.
            default: minColumns = 1; preferredColumns = (int)Math.Ceiling(Math.Sqrt(Count)); break;
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows = constraint switch
        {
            Constraint.FixedColumnCount => (int)Math.Ceiling(Count / (float)FixedCount - 0.001f),
            Constraint.FixedRowCount => FixedCount,
            _ => (int)Math.Ceiling(Count / (float)CellsThatFit(RectTransform.Rect.Width, Padding.Horizontal, cellSize.X, spacing.X)),
        };
        float space = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    /// <summary>
    /// Adds one gap to the free room because n cells have only n - 1 gaps between them. With size
    /// 320, no padding, cell 100 and gap 10, 330 / 110 gives 3. At least one cell is reported even
    /// when none fits, and a step of zero or less never reaches the division.
    /// </summary>
    static int CellsThatFit(float size, float padding, float cell, float gap) =>
        cell + gap <= 0 ? int.MaxValue : Math.Max(1, (int)Math.Floor((size - padding + gap + 0.001f) / (cell + gap)));

    public override void SetLayoutHorizontal()
    {
        // Cells are sized in the horizontal step; they are placed once both sizes are known.
        foreach (var child in RectChildren)
        {
            // Both anchors meet at the parent's upper left corner, so the child does not stretch
            // with the parent and keeps the cell size.
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        PlaceCells();
        // Must follow the placing, so that the sizes just written become the state the next change
        // check compares with.
        NoteLayoutDone();
    }

    void PlaceCells()
    {
        int n = Count;
        // With no children the upper bounds of the clamps below would drop under 1, and Math.Clamp
        // throws when its bounds are reversed.
        if (n == 0) return;
        var rect = RectTransform.Rect;
        int columns, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = FixedCount;
                // Integer division rounded up: 7 children in 3 columns give 9 / 3 = 3 rows.
                rows = n > columns ? (n + columns - 1) / columns : 1;
                break;
            case Constraint.FixedRowCount:
                rows = FixedCount;
                columns = n > rows ? (n + rows - 1) / rows : 1;
                break;
            default:
                columns = CellsThatFit(rect.Width, Padding.Horizontal, cellSize.X, spacing.X);
                rows = CellsThatFit(rect.Height, Padding.Vertical, cellSize.Y, spacing.Y);
                break;
        }

        int perLine, usedColumns, usedRows;
        if (startAxis == Axis.Horizontal)
        {
            perLine = columns;
            // Limits the block to what the children occupy, so that alignment works on the visible
            // cells and not on empty ones. If 5 columns fit but there are 3 children, the block is
            // 3 columns by 1 row.
            usedColumns = Math.Clamp(columns, 1, n);
            usedRows = Math.Clamp(rows, 1, (n + perLine - 1) / perLine);
        }
        else
        {
            perLine = rows;
            usedRows = Math.Clamp(rows, 1, n);
            usedColumns = Math.Clamp(columns, 1, (n + perLine - 1) / perLine);
        }

        var required = new Vector2(usedColumns * cellSize.X + (usedColumns - 1) * spacing.X, usedRows * cellSize.Y + (usedRows - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        bool fromRight = (int)startCorner % 2 == 1, fromBottom = (int)startCorner / 2 == 1;
        for (int i = 0; i < n; i++)
        {
            // Turns the child's index into a cell. With 3 per line, index 5 lands in column 2, row
            // 1 when filling rows, and in column 1, row 2 when filling columns.
            int x = startAxis == Axis.Horizontal ? i % perLine : i / perLine;
            int y = startAxis == Axis.Horizontal ? i / perLine : i % perLine;
            // Mirrors within the used columns, so column 0 of 3 becomes column 2 and the block
            // itself stays where the alignment put it.
            if (fromRight) x = usedColumns - 1 - x;
            if (fromBottom) y = usedRows - 1 - y;
            var child = RectChildren[i];
            SetChildAlongAxis(child, 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(child, 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
