using System.Globalization;
using System.Numerics;
using Tarnwick.Engine;

/// <summary>
/// One endlessly wrapping background tile: scrolls left at the manager's speed and, when it has gone off to
/// the left, jumps back in behind the other tile. It carries an event object that the manager can place on
/// it; when that object reaches world X 0 the scrolling stops and the scripts hear of it.
/// </summary>
public class BackGroundMove : Component
{
    public float backgroundSize;
    public BackGroundMoveManage? _manage;
    public SceneObject? obj;
    public float halfBackSize;
    public float stopObj = -1;
    public float _localScaleX = 1.7f;
    public float _PosY;
    public bool _firstCreatNpc;
    public float width;
    public bool _firstStopMove;

    // Where the event object was last frame: a fast scroll or a long frame can step right over the stop point.
    float _lastObjX = float.NaN;

    float ScaledSize => backgroundSize * Transform.LocalScale.X;

    protected override void Start()
    {
        if (obj is { IsAlive: true }) obj.SetActive(false);
        halfBackSize = backgroundSize * 0.5f * Transform.LocalScale.X;
        width = Math.Max(Screen.Width, 1080);
        if (_manage is { IsAlive: true }) _manage.AddBgListItem(this);
    }

    protected override void Update()
    {
        if (_manage is not { IsAlive: true } manage) return;
        if (manage._starMove)
        {
            Transform.Translate(new Vector3(-manage.speed * Time.DeltaTime, 0, 0));
            float x = Transform.LocalPosition.X;
            if (x <= -width / 2) BackGroundMoveManage.SetLocalX(Transform, manage.TestFloat(x) + ScaledSize - BackGroundMoveManage.Overlap);
        }

        if (obj is not { IsAlive: true, ActiveSelf: true }) return;
        float worldX = obj.Transform.Position.X;
        bool crossed = _lastObjX > 0 && worldX <= 0;
        _lastObjX = worldX;
        if (worldX <= -stopObj && _firstCreatNpc) obj.SetActive(false);
        if ((MathF.Abs(worldX) < 0.1f || crossed) && _firstStopMove)
        {
            _firstCreatNpc = true;
            manage.SetImageMove(false);
            _firstStopMove = false;
            XLuaManager.Instance.CreatNpcEnd();
        }
    }

    public void SetNpcPosition(float scale, float posY)
    {
        _localScaleX = scale;
        _PosY = posY;
    }

    public void ImageHide()
    {
        if (obj is { IsAlive: true }) obj.SetActive(false);
    }

    /// <summary>True while the tile waits off to the right, about to scroll in.</summary>
    public bool IsInside()
    {
        float x = Transform.LocalPosition.X;
        return x >= width && x <= width + ScaledSize;
    }

    public void CreatEventObj()
    {
        if (obj is not { IsAlive: true }) return;
        obj.SetActive(true);
        _firstStopMove = true;
        obj.Transform.LocalScale = new Vector3(_localScaleX, _localScaleX, _localScaleX);
        obj.Transform.LocalPosition = new Vector3(Math.Clamp(width + halfBackSize - Transform.LocalPosition.X, -1200, 1200), _PosY, 0);
        stopObj = 4;
        _firstCreatNpc = false;
        _lastObjX = obj.Transform.Position.X;
        Log.Info("当前的位置是" + Transform.Position.X.ToString(CultureInfo.InvariantCulture));
    }

    public void RSetItemPosition(float x) => BackGroundMoveManage.SetLocalX(Transform, ScaledSize + x - BackGroundMoveManage.Overlap);
}
