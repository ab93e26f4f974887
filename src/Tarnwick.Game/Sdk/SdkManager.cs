using Tarnwick.Engine;

/// <summary>
/// Chooses the operator SDK variant of the build, starts the SDK's initialisation at boot and offers
/// the variant to the scripts. Lives on its own persistent object, beside the receiver of the SDK's
/// answers, for the whole run: restarts of the launcher and the scripts leave both alone.
/// </summary>
public sealed class SdkManager : Component
{
    public const string ObjectName = "SdkManager";

    static readonly PerHost<SdkManager?> Instances = new();

    BaseSdkPlatform? _sdkPlatform;
    OperatorTarget _operatorTarget;
    Component? _loginStartedFor;

    public static SdkManager Instance
    {
        get
        {
            if (IsAliveObject(Instances.Value)) return Instances.Value!;
            var holder = new SceneObject(ObjectName);
            holder.MarkPersistent();
            var manager = holder.AddComponent<SdkManager>();
            Instances.Value = manager;
            if (SceneObject.Find(SDKDefine.SDK_RECEIVE_MESSAGE_OBJ_NAME)?.GetComponent<SdkReceiveHandler>() == null)
            {
                var receiver = new SceneObject(SDKDefine.SDK_RECEIVE_MESSAGE_OBJ_NAME);
                receiver.MarkPersistent();
                receiver.AddComponent<SdkReceiveHandler>();
            }
            return manager;
        }
    }

    /// <summary>Whether the operator SDK reported a finished initialisation.</summary>
    public bool IsInit { get; set; }

    public bool IsValid => _operatorTarget != OperatorTarget.None;

    public BaseSdkPlatform? PlatformSdk => _sdkPlatform;
    public ISdkLogin? SdkLogin => _sdkPlatform;
    public ISdkPay? SdkPay => _sdkPlatform;
    public ISdkReport? SdkReport => _sdkPlatform;
    public int SdkId => _sdkPlatform?.SdkId ?? 0;

    /// <summary>Builds the variant for the scene settings' operator and starts its initialisation.</summary>
    public void Init()
    {
        var settings = GameStartSettting.Instance ?? throw new InvalidOperationException("no scene settings are registered");
        _operatorTarget = settings.sdkOperatorTarget;
        BaseSdkPlatform? built = _operatorTarget switch
        {
            OperatorTarget.None => new SdkWindow_Editor(),
            OperatorTarget.Hqf => new SdkAndroid_hqfsdk(),
            OperatorTarget.Dwq => new SdkAndroid_dwqsdk(),
            OperatorTarget.DwqTap => new SdkAndroid_dwqTap(),
            _ => null,
        };
        if (built != null) _sdkPlatform = built;
        _sdkPlatform?.InitSDK();
    }

    /// <summary>
    /// Starts the running launcher's login once the SDK is ready, at most once per launcher: a second
    /// success report or a second Init must not open a second patch window and flow.
    /// </summary>
    internal void StartLauncherLogin()
    {
        var launcher = SdkLauncher.Current();
        if (launcher == null || !launcher.IsAlive) return;
        if (ReferenceEquals(launcher, _loginStartedFor))
        {
            Log.Info("SDK 已就绪，启动器的登录已经开始，不再重复登录");
            return;
        }
        _loginStartedFor = launcher;
        SdkLauncher.LoginGame(launcher);
    }

    protected override void OnDestroy()
    {
        if (Instances.Of(SceneObject.Host) == this) Instances.Set(SceneObject.Host, null);
    }
}
