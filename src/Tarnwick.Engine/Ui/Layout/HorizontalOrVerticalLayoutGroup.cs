/*
 * Computes the row's or column's own minimum, preferred and flexible totals, then shares the
 * rect's real size among the children. The horizontal size step gathers the children and both size
 * steps store totals in the base class; the placing steps read those totals back, so each axis
 * must be calculated before it is set. Each axis is handled either as the one the children follow
 * each other on, where sizes add up, or as the one across, where the largest child counts.
 * ChildSizes feeds both phases, which keeps the reported totals and the final placing in
 * agreement.
 */
namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Lays children out in a row or a column with spacing. Along the main axis each child gets a size
/// between its minimum and preferred size (by how much room there is), plus a share of the room left
/// over by its flexible size; across, it fills the inner size up to its preferred size (or all of it when
/// flexible). A child's size is only changed on an axis the group controls; otherwise it is just placed.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] float spacing;
    [SerializeField] bool childForceExpandWidth = true;
    [SerializeField] bool childForceExpandHeight = true;
    [SerializeField] bool childControlWidth = true;
    [SerializeField] bool childControlHeight = true;
    [SerializeField] bool reverseArrangement;

    public float Spacing { get => spacing; set => SetProperty(ref spacing, value); }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => SetProperty(ref childForceExpandWidth, value); }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => SetProperty(ref childForceExpandHeight, value); }
    public bool ChildControlWidth { get => childControlWidth; set => SetProperty(ref childControlWidth, value); }
    public bool ChildControlHeight { get => childControlHeight; set => SetProperty(ref childControlHeight, value); }
    /// <summary>Places the children last to first.</summary>
    public bool ReverseArrangement { get => reverseArrangement; set => SetProperty(ref reverseArrangement, value); }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public override void CalculateLayoutInputHorizontal()
    {
        // Refills RectChildren, so it has to come before the totals are summed.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical()
    {
        SetChildrenAlongAxis(1);
        NoteLayoutDone();
    }

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    float PaddingOn(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Whether <paramref name="axis"/> runs across the children (they sit side by side along the other one).</summary>
    bool Across(int axis) => IsVertical ^ (axis == 1);

    /// <summary>
    /// On an axis the group does not control, the child's present size serves as both minimum and
    /// preferred, so it is never asked to shrink. Force expand raises the flexible size to at least
    /// 1 even then: the child's slot grows while the child keeps its size.
    /// </summary>
    void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (Expands(axis)) flexible = Math.Max(flexible, 1);
    }

    /// <summary>
    /// Padding is counted once in every total. Two children with minimums 50 and 80, spacing 10 and
    /// padding 20 give 20 + 60 + 90 - 10 = 160 along the row, but max(70, 100) = 100 across it.
    /// </summary>
    void CalcAlongAxis(int axis)
    {
        float pad = PaddingOn(axis);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0;
        bool across = Across(axis);
        var children = RectChildren;
        foreach (var child in children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = Math.Max(min + pad, totalMin);
                totalPreferred = Math.Max(preferred + pad, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, and the last one separates nothing. Without
        // children no gap was added, so none is removed.
        if (!across && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps preferred from falling below minimum, so the range SetChildrenAlongAxis divides by
        // is never negative.
        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    void SetChildrenAlongAxis(int axis)
    {
        var rect = RectTransform.Rect;
        float size = axis == 0 ? rect.Width : rect.Height;
        float alignment = GetAlignmentOnAxis(axis);
        var children = RectChildren;
        int n = children.Count;
        if (Across(axis))
        {
            float inner = size - PaddingOn(axis);
            for (int k = 0; k < n; k++)
            {
                var child = children[reverseArrangement ? n - 1 - k : k];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // The upper bound is never below min, as Math.Clamp requires. With size 200, inner
                // 180, min 50 and preferred 100, a child without flexible size gets 100 and a
                // flexible one gets 180. A child whose minimum exceeds the inner size keeps its
                // minimum and overflows.
                float required = Math.Clamp(inner, min, flexible > 0 ? Math.Max(min, size) : Math.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (Controls(axis)) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and is aligned inside the slot: a child of 80
                    // in a slot of 180, centred, moves in by 50.
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.left : Padding.top;
        float flexMultiplier = 0;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0)
        {
            // Nobody can take the surplus, so the children move as one block by the alignment. The
            // total already contains the padding and GetStartOffset adds it again, hence the
            // subtraction. This branch also keeps a zero total out of the division below.
            if (TotalFlexible(axis) == 0) pos = GetStartOffset(axis, TotalPreferred(axis) - PaddingOn(axis));
            else flexMultiplier = surplus / TotalFlexible(axis);
        }
        // Tells how far the children grow from minimum to preferred, the same fraction for each.
        // Totals of 100 and 200 in a size of 150 give 0.5. Equal totals leave it at 0, which
        // avoids dividing by zero and changes nothing, as there is no range to cover.
        float minToPreferred = 0;
        if (TotalMin(axis) != TotalPreferred(axis))
            minToPreferred = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0, 1);

        for (int k = 0; k < n; k++)
        {
            var child = children[reverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            // With the fraction at 0.5, a child of minimum 50 and preferred 100 gets 75. With a
            // surplus of 90 and flexible sizes 1 and 2, the multiplier is 30, so they get 30 and
            // 60 on top of their preferred sizes.
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexMultiplier;
            if (Controls(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot and not by the child's own size, so uncontrolled children stay
            // evenly spread.
            pos += childSize + spacing;
        }
    }
}
