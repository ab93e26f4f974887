/*
 * Scrolls one tile left at the manager's speed2 while _starMove is set; at half the width left of
 * zero it moves to the far side of otherObj, and with no live partner it just keeps scrolling.
 */
using System.Numerics;
using Tarnwick.Engine;

/// <summary>A slower decorative background layer that wraps behind its partner tile, without event objects.</summary>
public class BackGroundMove2 : Component
{
    public float backgroundSize;
    public BackGroundMoveManage? _manage;
    public Transform? otherObj;
    public float width;

    protected override void Start() => width = Math.Max(Screen.Width, 1080);

    protected override void Update()
    {
        if (_manage is not { IsAlive: true, _starMove: true } manage) return;
        Transform.Translate(new Vector3(-manage.speed2 * Time.DeltaTime, 0, 0));
        if (Transform.LocalPosition.X <= -width / 2 && otherObj is { IsAlive: true } other) RSetItemPosition(other.LocalPosition.X);
    }

    /// <summary>
    /// A tile of size 1000 at scale 1, with its partner at X 40, lands at 1000 + 40 - 20 = 1020.
    /// </summary>
    public void RSetItemPosition(float x) =>
        Transform.LocalPosition = Transform.LocalPosition with { X = backgroundSize * Transform.LocalScale.X + x - BackGroundMoveManage.Overlap };
}
