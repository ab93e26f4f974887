using Tarnwick.Engine;

/// <summary>Base of the components that fit a rect to the device screen once, when created.</summary>
public abstract class UIAdaptBase : Component
{
    protected override void Awake() => Adapt();

    public abstract void Adapt();
}
