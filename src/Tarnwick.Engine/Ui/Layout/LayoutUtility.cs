/*
 * Answers how large a rect wants to be by polling the active ILayoutElement components on its own
 * object; children are not visited and nothing is cached. The axis methods forward to the width
 * and height ones, which end in GetLayoutProperty. A layout group's numbers are current only after
 * its calculate step, which LayoutRebuilder runs children first.
 */
namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Reads the layout sizes of a rect from the layout elements on its object: the highest priority with an
/// opinion wins, then the largest value. Without any opinion min and preferred are 0 and flexible is 0.
/// </summary>
public static class LayoutUtility
{
    static readonly Func<ILayoutElement, float> MinW = static e => e.MinWidth;
    static readonly Func<ILayoutElement, float> MinH = static e => e.MinHeight;
    static readonly Func<ILayoutElement, float> PrefW = static e => e.PreferredWidth;
    static readonly Func<ILayoutElement, float> PrefH = static e => e.PreferredHeight;
    static readonly Func<ILayoutElement, float> FlexW = static e => e.FlexibleWidth;
    static readonly Func<ILayoutElement, float> FlexH = static e => e.FlexibleHeight;

    /// <summary>
    /// Axis 0 reads widths and any other value heights, matching the numbers of RectAxis.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, MinW, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, MinH, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, FlexW, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, FlexH, 0);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetLayoutProperty(rect, MinW, 0), GetLayoutProperty(rect, PrefW, 0));
    /// <summary>
    /// The two lookups are separate and may be answered by different components: a minimum of 80
    /// beside a preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetLayoutProperty(rect, MinH, 0), GetLayoutProperty(rect, PrefH, 0));

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float value = defaultValue;
        int priority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            float v = property(e);
            // Negative or NaN means no opinion. Skipping it before the priority is read lets 40 at
            // priority 0 stand against -1 at priority 5.
            if (v < 0 || float.IsNaN(v)) continue;
            int p = e.LayoutPriority;
            // A higher priority wins even with a smaller value: 30 at priority 1 replaces 100 at
            // priority 0.
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }
}
