using Tarnwick.Engine;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Events;
using Tarnwick.Platform.Fsm;

/// <summary>
/// Brings one asset package up to date, copies the game scripts out of it and reports success. A node
/// state machine walks the steps; the patch window answers through user messages. A failed step waits for
/// the user's retry; the operation itself never fails.
/// </summary>
public class PatchOperation : GameOperation
{
    public enum ESteps { None = 0, Update = 1, Done = 2 }

    readonly EventGroup _eventGroup = new();
    readonly StateMachine _machine;
    readonly string _packageName;
    ESteps _steps = ESteps.None;

    // The one user message the flow waits for now; any other (a stale or repeated OK) changes nothing.
    Type? _awaitedAnswer;

    public PatchOperation(string packageName, PlayMode playMode)
    {
        _packageName = packageName;
        _eventGroup.AddListener<UserEventDefine.UserTryInitialize>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserBeginDownloadWebFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryRequestPackageVersion>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryUpdatePackageManifest>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryDownloadWebFiles>(OnHandleEventMessage);

        _machine = new StateMachine(this);
        _machine.AddNode(new FsmInitializePackage());
        _machine.AddNode(new FsmRequestPackageVersion());
        _machine.AddNode(new FsmUpdatePackageManifest());
        _machine.AddNode(new FsmCreateDownloader());
        _machine.AddNode(new FsmDownloadPackageFiles());
        _machine.AddNode(new FsmDownloadPackageOver());
        _machine.AddNode(new FsmClearCacheBundle());
        _machine.AddNode(new FsmCacheLua());
        _machine.AddNode(new FsmStartGame());
        _machine.AddNode(new FsmFixBundle());

        _machine.SetBlackboardValue("PackageName", packageName);
        _machine.SetBlackboardValue("PlayMode", playMode);
    }

    public ESteps Steps => _steps;
    public string? CurrentNode => _machine.CurrentNode;

    protected override void OnStart()
    {
        _steps = ESteps.Update;
        _machine.Run<FsmInitializePackage>();
    }

    protected override void OnUpdate()
    {
        if (_steps == ESteps.Update) _machine.Update();
    }

    protected override void OnAbort() { }

    public void SetFinish()
    {
        _steps = ESteps.Done;
        _awaitedAnswer = null;
        _eventGroup.RemoveAllListener();
        SetSucceeded();
        Log.Info("Package " + _packageName + " patch done !");
    }

    public void FixBundle()
    {
        _awaitedAnswer = null;
        _machine.Run<FsmFixBundle>();
    }

    /// <summary>Called by a node right before it raises the message that the user (or the window) answers.</summary>
    internal void AwaitAnswer<T>() where T : IEventMessage => _awaitedAnswer = typeof(T);

    internal bool IsAwaiting<T>() where T : IEventMessage => _awaitedAnswer == typeof(T);

    void OnHandleEventMessage(IEventMessage message)
    {
        var type = message.GetType();
        if (type != _awaitedAnswer)
        {
            if (_steps == ESteps.Update) Log.Warning($"Patch flow ignores {type.Name} in {_machine.CurrentNode}: it does not answer the current step");
            return;
        }
        _awaitedAnswer = null;
        switch (message)
        {
            case UserEventDefine.UserTryInitialize: _machine.ChangeState<FsmInitializePackage>(); break;
            case UserEventDefine.UserBeginDownloadWebFiles: _machine.ChangeState<FsmDownloadPackageFiles>(); break;
            case UserEventDefine.UserTryRequestPackageVersion: _machine.ChangeState<FsmRequestPackageVersion>(); break;
            case UserEventDefine.UserTryUpdatePackageManifest: _machine.ChangeState<FsmUpdatePackageManifest>(); break;
            case UserEventDefine.UserTryDownloadWebFiles: _machine.ChangeState<FsmCreateDownloader>(); break;
            default: throw new NotImplementedException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", type.FullName));
        }
    }
}
