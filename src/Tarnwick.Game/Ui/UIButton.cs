using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;

/// <summary>
/// A button with the game's six events that can shrink while pressed: with <see cref="isPlayerScaleAni"/>
/// it eases to 90% of the scale it had on its first frame in 0.1 s when pressed and back when released or
/// left.
/// </summary>
public class UIButton : PressEventsButton
{
    const float ShrinkSeconds = 0.1f;
    const float ShrinkFactor = 0.9f;

    public bool isPlayerScaleAni;

    Fade<System.Numerics.Vector3> _scale = new(System.Numerics.Vector3.Lerp);

    protected override void Pressed()
    {
        if (isPlayerScaleAni) ScaleDown();
    }

    protected override void Released()
    {
        if (isPlayerScaleAni) ScaleUp();
    }

    /// <summary>Starts the shrink; it runs on by itself, so the task is complete at once.</summary>
    public Task ScaleDown() => ScaleTo(normalScale * ShrinkFactor);

    /// <summary>Starts the restore to the first frame's scale.</summary>
    public Task ScaleUp() => ScaleTo(normalScale);

    Task ScaleTo(System.Numerics.Vector3 target)
    {
        // A new ease starts from wherever the running one has got to and takes its place.
        _scale.Start(Transform.LocalScale, target, ShrinkSeconds);
        Transform.LocalScale = _scale.Value;
        return Task.CompletedTask;
    }

    protected override void Update()
    {
        base.Update();
        if (_scale.Step(Time.DeltaTime)) Transform.LocalScale = _scale.Value;
    }
}
