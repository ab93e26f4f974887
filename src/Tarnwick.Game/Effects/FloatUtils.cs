using Tarnwick.Engine;
using Tarnwick.Engine.Tween;

/// <summary>Floats <see cref="obj"/> up to <see cref="posY"/> above this object's local Y and back, <see cref="speed"/> seconds each way.</summary>
public class FloatUtils : Component
{
    public SceneObject? obj;
    public float posY = 10;
    public float speed = 2;

    protected override void Start()
    {
        if (!EngineObject.IsAliveObject(obj)) return;
        obj!.Transform.LocalMoveYTo(Transform.LocalPosition.Y + posY, speed)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(SceneObject);
    }
}
