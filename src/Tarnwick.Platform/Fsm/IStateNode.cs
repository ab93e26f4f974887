namespace Tarnwick.Platform.Fsm;

/// <summary>A node of the state machine: created once when added, entered and exited as the machine moves.</summary>
public interface IStateNode
{
    void OnCreate(StateMachine machine);
    void OnEnter();
    void OnUpdate();
    void OnExit();
}
