using Tarnwick.Engine;
using Tarnwick.Engine.Skeleton;

/// <summary>Starts the object's skeleton animation over from its first frame every time the object is enabled.</summary>
public class ResetSpine : Component
{
    SkeletonGraphic? _graphic;
    AnimationState? _state;

    protected override void OnEnable()
    {
        _graphic = GetComponent<SkeletonGraphic>();
        _state = _graphic?.AnimationState;
        if (_graphic == null || _state == null) return;
        // an unknown or empty starting animation leaves the state as it is rather than failing the enabling
        if (_state.Data.FindAnimation(_graphic.StartingAnimation) is not { } animation) return;
        _state.SetAnimation(0, animation, _graphic.StartingLoop);
        _state.Update(0);
    }
}
