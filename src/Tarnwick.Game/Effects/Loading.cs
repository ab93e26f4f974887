using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;

/// <summary>
/// A loading spinner: the icon turns towards 359 degrees the short way, adding the same turn every loop.
/// From upright the short way is one degree backwards per second.
/// </summary>
public class Loading : Component
{
    public SceneObject? icon;

    protected override void Start()
    {
        if (!EngineObject.IsAliveObject(icon)) return;
        icon!.Transform.LocalRotateTo(new Vector3(0, 0, 359), 1).SetLoops(-1, LoopType.Incremental);
    }
}
