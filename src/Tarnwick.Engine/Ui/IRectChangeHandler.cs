namespace Tarnwick.Engine.Ui;

/// <summary>
/// A component that wants to hear when the rectangle of its object changes size or place inside its
/// parent (fitters, layout, graphics rebuilding their mesh). Called on every active, enabled component of
/// the object that implements it, in component order.
/// </summary>
public interface IRectChangeHandler
{
    void OnRectChanged();
}
