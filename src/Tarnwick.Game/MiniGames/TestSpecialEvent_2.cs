using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Tween;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// The prize wheel: spins a number of whole turns clockwise, stops 10 degrees past the prize chosen by the
/// scripts, swings back onto it, settles with an elastic wobble and then hands the prize item to the scripts.
/// A new spin through <see cref="OnClickSpin"/> waits until the last one has reported.
/// </summary>
public class TestSpecialEvent_2 : Component
{
    const float SpinSeconds = 5f;
    const float Overshoot = 10f;
    const float ReturnSeconds = 0.5f;
    const float Settle = 3f;
    const float SettleSeconds = 0.6f;
    const float SettleAmplitude = 6f;

    public Button? DrowBtn;
    public int minTurnCount = 8;
    /// <summary>One more than the most whole turns.</summary>
    public int maxTurnCount = 10;

    [SerializeField] internal Transform? itemParent;
    [SerializeField] internal Transform? itemSpinRoot;
    [SerializeField] internal int ItemCount = 8;
    [SerializeField] internal float item_rangle;
    internal bool IsRolling;

    protected override void Start()
    {
        itemSpinRoot = itemParent;
        // An empty wheel has no angle per item (rather than an infinite one).
        item_rangle = ItemCount > 0 ? 360f / ItemCount : 0f;
    }

    /// <summary>Spins to prize <paramref name="index"/> (1-based) unless a spin is running.</summary>
    public void OnClickSpin(int index, Action<SceneObject>? onSpinCompleted)
    {
        if (IsRolling) return;
        StartSpin(onSpinCompleted, index - 1);
    }

    /// <summary>Spins to item <paramref name="wheel_index"/> (0-based), whether or not a spin is running.</summary>
    public void StartSpin(Action<SceneObject>? onSpinCompleted, int wheel_index)
    {
        if (!IsAliveObject(itemSpinRoot)) return;
        var root = itemSpinRoot!;
        IsRolling = true;
        float from = AngleOf(root);
        int turns = RandomSource.Range(minTurnCount, maxTurnCount);
        float to = -(item_rangle * wheel_index) - turns * 360f - Overshoot;

        Tweens.Value(from, to, SpinSeconds, a => root.Rotation = EulerMath.FromEuler(new Vector3(0, 0, a)))
            .SetEase(Ease.InOutQuart)
            .SetLink(root.SceneObject)
            .OnComplete(() => root.RotateTo(new Vector3(0, 0, AngleOf(root) + Overshoot), ReturnSeconds)
                .OnComplete(() => root.RotateTo(new Vector3(0, 0, AngleOf(root) - Settle), SettleSeconds)
                    .SetEase(Ease.OutElastic, SettleAmplitude)
                    .OnComplete(() => Finish(onSpinCompleted, wheel_index))));
    }

    void Finish(Action<SceneObject>? onSpinCompleted, int wheel_index)
    {
        IsRolling = false;
        if (!IsAliveObject(itemParent) || wheel_index < 0 || wheel_index >= itemParent!.ChildCount) return;
        onSpinCompleted?.Invoke(itemParent.GetChild(wheel_index).SceneObject);
    }

    static float AngleOf(Transform t) => EulerMath.ToEuler(t.Rotation).Z;
}
