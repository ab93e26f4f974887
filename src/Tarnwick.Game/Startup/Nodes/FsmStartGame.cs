using Tarnwick.Platform.Fsm;

/// <summary>Finishes the operation, which lets the launcher start the scripts.</summary>
public class FsmStartGame : PatchNode
{
    PatchOperation? _owner;

    public override void OnCreate(StateMachine machine)
    {
        base.OnCreate(machine);
        _owner = machine.Owner as PatchOperation;
    }

    public override void OnEnter()
    {
        ShowStep("system_start_game");
        _owner?.SetFinish();
    }
}
