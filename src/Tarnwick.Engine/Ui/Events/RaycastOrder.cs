/*
 * Compares two hits key by key, and the first difference decides. Priorities, layer, order and
 * depth compare b to a, so higher values come first; distance and index compare a to b, so lower
 * ones do.
 */
namespace Tarnwick.Engine.Ui.Events;

/// <summary>The order of ray-cast hits: front-most first.</summary>
internal static class RaycastOrder
{
    public static readonly Comparison<RaycastResult> FrontFirst = Compare;

    static int Compare(RaycastResult a, RaycastResult b)
    {
        // Raycaster priorities can only differ between two distinct modules.
        if (a.Module != b.Module && a.Module != null && b.Module != null)
        {
            int c = b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (c != 0) return c;
            c = b.Module.RenderOrderPriority.CompareTo(a.Module.RenderOrderPriority);
            if (c != 0) return c;
        }
        int r = b.SortingLayer.CompareTo(a.SortingLayer);
        if (r != 0) return r;
        r = b.SortingOrder.CompareTo(a.SortingOrder);
        if (r != 0) return r;
        r = b.Depth.CompareTo(a.Depth);
        if (r != 0) return r;
        r = a.Distance.CompareTo(b.Distance);
        if (r != 0) return r;
        return a.Index.CompareTo(b.Index);
    }
}
