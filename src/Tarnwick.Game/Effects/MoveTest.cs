using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>
/// A developer test of a pop-up move: the A key lifts the root 300 units with an overshoot while its group
/// shows at once, then fades it out. Nothing in the game uses it.
/// </summary>
public class MoveTest : Component
{
    public Transform? Tra_MoveRoot;
    public CanvasGroup? CvsGrp_Group;

    Sequence? _sequence;
    Tweener<Vector3>? _move;
    Tweener<float>? _show;
    Tweener<float>? _fade;

    protected override void Update()
    {
        if (!DevShortcuts.Pressed(SceneObject.Host, Key.A)) return;
        _sequence = Tweens.Sequence();
        if (EngineObject.IsAliveObject(Tra_MoveRoot))
        {
            _move = Tra_MoveRoot!.BlendableMoveBy(new Vector3(0, 300, 0), 0.2f).SetEase(Ease.OutBack);
            _sequence.Append(_move);
        }
        if (EngineObject.IsAliveObject(CvsGrp_Group))
        {
            _show = CvsGrp_Group!.FadeTo(1, 0);
            _sequence.Join(_show);
            _fade = CvsGrp_Group!.FadeTo(0, 0.3f);
            _sequence.Append(_fade);
        }
    }
}
