using Tarnwick.Engine;
using Tarnwick.Engine.Backend;

/// <summary>
/// Steers the battle view's two wrapping background tiles: keeps them glued together, places an event
/// object on the tile about to scroll in when asked, stops when it arrives and tells the scripts, and reports
/// once the field is clear again. Also holds the chosen game speed (1, 1.5, 2) and pauses the game's time.
/// </summary>
public class BackGroundMoveManage : Component
{
    /// <summary>How far a tile reaches under the one it is glued to, so no seam shows.</summary>
    internal const float Overlap = 20;

    public List<BackGroundMove> _list = new();
    public bool _starMove = true;
    public bool _battleStart;
    public bool _creatNpc;
    public float speed = 2;
    public float speed2 = 0.5f;
    public float lastTime;
    public float timeScale = 1;

    // Emptied here rather than on the first frame, so that tiles registering on their own first frame are
    // never lost to the order in which first frames run.
    protected override void Awake() => _list = new List<BackGroundMove>();

    protected override void Start() => lastTime = Time.TimeScale;

    protected override void Update()
    {
        if (DevShortcuts.Pressed(SceneObject.Host, Key.A)) _creatNpc = true;
        if (DevShortcuts.Pressed(SceneObject.Host, Key.B)) SetImageMove(true);
        if (DevShortcuts.Pressed(SceneObject.Host, Key.C)) { speed = 500; RSetItemPosition(); }
        if (DevShortcuts.Pressed(SceneObject.Host, Key.P)) { speed = 1; RSetItemPosition(); }

        if (MathF.Abs(Time.TimeScale - lastTime) < 0.1f) RSetItemPosition();

        if (_creatNpc && ShowImage()) _creatNpc = false;

        if (_battleStart && _list.Count == 2 && !EventObjectShown(_list[0]) && !EventObjectShown(_list[1]))
        {
            _battleStart = false;
            XLuaManager.Instance.BattleMoveStop();
        }
    }

    static bool EventObjectShown(BackGroundMove tile) => tile.obj is { IsAlive: true, ActiveSelf: true };

    public void SetNpcShow() => _creatNpc = true;

    public void SetImageMove(bool move)
    {
        _starMove = move;
        speed = move ? 2 : 0;
        RSetItemPosition();
        RSetItemPosition();
    }

    public void SetImageMoveSpeed(int speed)
    {
        this.speed = speed;
        RSetItemPosition();
    }

    public float GetImageMoveSpeed() => speed;

    public void SetItemPosition(float scale, float posY)
    {
        foreach (var tile in _list) tile.SetNpcPosition(scale, posY);
    }

    public void InitMove()
    {
        if (_list.Count < 2) return;
        SetLocalX(_list[0].Transform, 0);
        SetLocalX(_list[1].Transform, _list[1].backgroundSize * _list[1].Transform.LocalScale.X);
    }

    public void BattleMoveStop() => _battleStart = true;

    public void GameStop(bool start) => Time.TimeScale = start ? timeScale : 0;

    public void SetGameTimeScale(Action<float>? onSpinCompleted)
    {
        timeScale += 0.5f;
        if (timeScale > 2) timeScale = 1;
        onSpinCompleted?.Invoke(timeScale);
    }

    public void AddBgListItem(BackGroundMove tile)
    {
        if (_list.Contains(tile)) return;
        if (_list.Count >= 2) _list = new List<BackGroundMove>();
        _list.Add(tile);
    }

    public bool Approximately(float a, float b, float epsilon) => MathF.Abs(a - b) < epsilon;

    /// <summary>The absolute local X of the tile other than the one at <paramref name="a"/> (0 without a pair).</summary>
    public float TestFloat(float a)
    {
        if (_list.Count != 2) return 0;
        float x0 = _list[0].Transform.LocalPosition.X;
        float x1 = _list[1].Transform.LocalPosition.X;
        return MathF.Abs(MathF.Abs(x0) - MathF.Abs(a)) < 5 ? MathF.Abs(x1) : MathF.Abs(x0);
    }

    /// <summary>Glues the right-hand tile to the left-hand one, overlapping by a little.</summary>
    void RSetItemPosition()
    {
        if (_list.Count < 2) return;
        var a = _list[0];
        var b = _list[1];
        float ax = a.Transform.LocalPosition.X;
        float bx = b.Transform.LocalPosition.X;
        if (ax >= bx) a.RSetItemPosition(bx);
        else b.RSetItemPosition(ax);
    }

    /// <summary>Places the event object on the first tile in the waiting zone and hides every other one.</summary>
    bool ShowImage()
    {
        bool placed = false;
        foreach (var tile in _list)
        {
            if (!placed && tile.IsInside())
            {
                tile.CreatEventObj();
                placed = true;
            }
            else tile.ImageHide();
        }
        return placed;
    }

    internal static void SetLocalX(Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
}
