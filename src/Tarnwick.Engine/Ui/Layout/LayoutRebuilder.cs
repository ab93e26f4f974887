namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Marks layout dirty and rebuilds it. A mark goes to the outermost rect reached through parents that
/// carry a layout group, since a child's new size can change every sibling and the parent's own size.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Asks for the layout around <paramref name="rect"/> to be rebuilt in this frame's layout step.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is not { IsAlive: true }) return;
        var root = rect;
        for (var p = rect.Parent as RectTransform; p != null && HasActive<ILayoutGroup>(p); p = p.Parent as RectTransform)
            root = p;
        if (root == rect && !HasActive<ILayoutController>(rect)) return;
        LayoutSystem.Of(rect.SceneObject.Host).MarkDirty(root);
    }

    /// <summary>Rebuilds the layout of <paramref name="root"/> and its controlled subtree now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? root)
    {
        if (root is { IsAlive: true }) Rebuild(root);
    }

    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    /// <summary>Sizes are asked for children first: a group's size is made of its children's.</summary>
    static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        if (HasActive<ILayoutGroup>(rect))
            for (int i = 0; i < rect.ChildCount; i++)
                if (rect.GetChild(i) is RectTransform child) Calculate(child, horizontal);
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement && components[i].IsActiveAndEnabled) Step(components[i], horizontal, calculate: true);
        }
    }

    /// <summary>Sizes are set parents first: a rect's own fitter before its group, then the children.</summary>
    static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy || !HasActive<ILayoutController>(rect)) return;
        var components = rect.SceneObject.Components;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || !components[i].IsActiveAndEnabled) continue;
                if (c is ILayoutSelfController == (pass == 0)) Step(components[i], horizontal, calculate: false);
            }
        }
        for (int i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) Control(child, horizontal);
    }

    internal static bool HasActive<T>(RectTransform rect) where T : class
    {
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled) return true;
        return false;
    }

    static void Step(Component c, bool horizontal, bool calculate)
    {
        try
        {
            if (calculate && horizontal) ((ILayoutElement)c).CalculateLayoutInputHorizontal();
            else if (calculate) ((ILayoutElement)c).CalculateLayoutInputVertical();
            else if (horizontal) ((ILayoutController)c).SetLayoutHorizontal();
            else ((ILayoutController)c).SetLayoutVertical();
        }
        catch (Exception e) { Log.Error($"{c.GetType().Name} layout step on '{c.Name}' failed", e); }
    }
}
