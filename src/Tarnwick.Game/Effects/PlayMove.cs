using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui;

/// <summary>A pumping icon: its scale steps by 0.1 between 0.7 and 1 every <see cref="timeInterval"/> seconds.</summary>
public class PlayMove : Component
{
    public Image? icon;
    public float timeInterval = 0.03f;
    public float scale = 1;
    public bool isAdd;
    public bool isPlaying;
    public float runtime;

    protected override void Start()
    {
        isPlaying = true;
        if (EngineObject.IsAliveObject(icon)) icon!.Transform.ScaleTo(1, 2);
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        runtime += Time.DeltaTime;
        if (runtime <= timeInterval) return;
        runtime = 0;
        scale += isAdd ? 0.1f : -0.1f;
        scale = MathF.Round(scale * 10) / 10; // keep the steps exact: 0.7 and 1 must be reached, not missed by a rounding error
        if (EngineObject.IsAliveObject(icon)) icon!.Transform.LocalScale = new Vector3(scale);
        if (scale >= 1) isAdd = false;
        if (scale <= 0.7f) isAdd = true;
    }
}
