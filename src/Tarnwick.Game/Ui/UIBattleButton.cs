/// <summary>
/// A battle-screen button: the game's six events without the shrink. <see cref="needplaySpine"/> asks for
/// a one-shot skeleton effect over the button on a press while none runs (<see cref="isplaySpine"/>);
/// until the skeleton renderer exists no effect is played and the flags only record the request.
/// </summary>
public class UIBattleButton : PressEventsButton
{
    public bool isplaySpine;
    public bool needplaySpine;

    protected override void Start()
    {
        isplaySpine = false;
        base.Start();
    }

    public void SetIsNeedPlaySpine()
    {
        needplaySpine = true;
        isplaySpine = false;
    }

    public void SetIsNotNeedPlaySpine()
    {
        needplaySpine = false;
        isplaySpine = false;
    }

    /// <summary>The battle button keeps its size when pressed; the task is complete at once.</summary>
    public Task ScaleDown() => Task.CompletedTask;

    public Task ScaleUp() => Task.CompletedTask;
}
