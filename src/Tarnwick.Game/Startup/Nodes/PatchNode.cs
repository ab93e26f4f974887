using System.Collections;
using Tarnwick.Platform.Fsm;

/// <summary>
/// Shape shared by the patch nodes: the machine kept at creation, empty update and exit, the step text
/// raised on entry, and the waiting work run as a routine of the launcher.
/// </summary>
public abstract class PatchNode : IStateNode
{
    protected StateMachine _machine = null!;

    public virtual void OnCreate(StateMachine machine) => _machine = machine;
    public abstract void OnEnter();
    public void OnUpdate() { }
    public void OnExit() { }

    protected PatchOperation Operation => (PatchOperation)_machine.Owner;
    protected string PackageName => (string)_machine.GetBlackboardValue("PackageName")!;

    protected static string Text(string key) => GameLancher.Instance?.LanguageConstSettings?.Get(key) ?? "";

    protected static void ShowStep(string key) => PatchEventDefine.PatchStepsChange.SendEventMessage(Text(key));

    protected static void RunOnLauncher(IEnumerator routine)
    {
        var launcher = GameLancher.Instance ?? throw new InvalidOperationException("the patch flow needs a running launcher");
        launcher.StartRoutine(routine);
    }
}
