using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>An alpha setter for animation events of a template.</summary>
public class SetAlpha : Component
{
    public CanvasGroup? group;

    public void SetAlphaValue(float value)
    {
        if (EngineObject.IsAliveObject(group)) group!.Alpha = value;
    }
}
