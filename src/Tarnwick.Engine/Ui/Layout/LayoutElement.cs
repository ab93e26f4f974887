/*
 * Holds fixed layout sizes that are read through the layout interfaces, with nothing to compute in
 * the Calculate steps. Every property setter goes through Set, which stores a changed value and
 * asks for a layout rebuild; enabling and disabling ask for one too.
 */
namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// Overrides the layout sizes of its object (values below 0 leave them to the other elements), or takes
/// the object out of its parent's layout group altogether.
/// </summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    /// <summary>
    /// A layout group honours this only while the component is active and enabled, so disabling it
    /// brings the object back into the layout.
    /// </summary>
    [SerializeField] bool ignoreLayout;
    [SerializeField] float minWidth = -1;
    [SerializeField] float minHeight = -1;
    [SerializeField] float preferredWidth = -1;
    [SerializeField] float preferredHeight = -1;
    [SerializeField] float flexibleWidth = -1;
    [SerializeField] float flexibleHeight = -1;
    /// <summary>
    /// Above the 0 that a LayoutGroup reports, so by default the values given here win over those
    /// of a group on the same object.
    /// </summary>
    [SerializeField] int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set => Set(ref ignoreLayout, value); }
    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }
    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }
    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }
    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }
    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }
    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }
    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();

    void Set<T>(ref T field, T value)
    {
        // Assigning the same value again, even each frame, causes no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    void SetDirty()
    {
        if (IsAlive && Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}
