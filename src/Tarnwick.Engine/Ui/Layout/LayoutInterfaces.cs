namespace Tarnwick.Engine.Ui.Layout;

/// <summary>
/// A component that tells layout how large its object would like to be. Values below 0 mean "no opinion";
/// when several elements on one object have one, the highest <see cref="LayoutPriority"/> wins, and among
/// equal priorities the largest value. The Calculate steps run before the values are read, children first.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>A component that sets rect sizes or positions during layout: horizontal first, then vertical.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that arranges its object's children (layout groups).</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own object (size fitters); it runs before the groups on that object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>An object whose <see cref="IgnoreLayout"/> is set is left out by its parent's layout group.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
