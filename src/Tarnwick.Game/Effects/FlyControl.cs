using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

namespace _QuellonUISdk;

/// <summary>One coin of a coin fly: a short burst jump, then a flight to the target and its own end.</summary>
public class FlyControl : Component
{
    const float JumpSeconds = 0.3f;
    const float FlightSeconds = 0.6f;
    const float LifeAfterFlightStart = 0.61f;

    public SceneObject? coin;
    public Vector3 startpos;
    public Vector3 vec1;
    public Vector3 endpos;
    public Vector3 vec2;

    /// <summary>Jumps the coin a few units right, up or down from the controller.</summary>
    public void FlyCoinOne()
    {
        startpos = Transform.Position;
        vec1 = startpos + new Vector3(RandomSource.Range(0, 8), RandomSource.Range(-1, 2), 0);
        if (EngineObject.IsAliveObject(coin)) coin!.Transform.MoveTo(vec1, JumpSeconds).SetTarget(this);
    }

    /// <summary>Flies the coin to where the target is now, then destroys this coin copy.</summary>
    public void FlyCoinTwo(Transform? targetPos)
    {
        if (!EngineObject.IsAliveObject(targetPos)) return;
        endpos = vec2 = targetPos!.Position;
        if (EngineObject.IsAliveObject(coin)) coin!.Transform.MoveTo(vec2, FlightSeconds).SetTarget(this);
        var self = SceneObject;
        Tweens.Value(0, 1, LifeAfterFlightStart, static _ => { }).SetTarget(this)
            .OnComplete(() => EngineObject.Destroy(self));
    }
}
