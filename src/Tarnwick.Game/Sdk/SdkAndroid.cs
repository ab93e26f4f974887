using Tarnwick.Engine;
using Tarnwick.Platform.Android;

/// <summary>
/// The Android variants: every operation is a static call on the activity class, and the answers come
/// back through <see cref="SdkReceiveHandler"/>. The variants differ in their id and in whether they
/// raise the launcher's analytics events.
/// </summary>
public abstract class SdkAndroid : BaseSdkPlatform
{
    protected readonly ActivityClass _javaObject = new(SDKDefine.ActivityClassName);

    /// <summary>Whether this operator's boot reports SDK start, login start and login completion.</summary>
    protected virtual bool RaisesLauncherEvents => false;

    public override void InitSDK()
    {
        var manager = SdkManager.Instance;
        if (manager.IsInit)
        {
            // The SDK is up already (a rebuilt launcher, or the scripts calling Init again): the new
            // launcher still needs its login, which the SDK will not announce a second time.
            manager.StartLauncherLogin();
            return;
        }
        if (RaisesLauncherEvents) ReportDotGameLauncher.SendReport(ReportDotGameLauncher.SdkInitStart());
        _javaObject.CallStatic("initSdk", SDKDefine.SDK_RECEIVE_MESSAGE_OBJ_NAME);
        if (RaisesLauncherEvents) Log.Info(SDKDefine.OutboundPrefix + "初始化SDK成功！");
    }

    public override void Login()
    {
        if (!SdkManager.Instance.IsInit)
        {
            Log.Error("SDK 初始化失败, 调用登录失败！！");
            return;
        }
        if (RaisesLauncherEvents) ReportDotGameLauncher.SendReport(ReportDotGameLauncher.SdkLoginStart());
        _javaObject.CallStatic("login");
    }

    public override void QuitGameBySDK() => _javaObject.CallStatic("logout");

    public override void Logout() => _javaObject.CallStatic("changeSdkAccount");

    public override void SdkReturnToLogin()
    {
        Log.Info("通过SDK登出到游戏登录界面...");
        var scripts = SdkScripts.Current;
        if (scripts is { RuntimeExists: true }) scripts.Call("Tools", "ChangeServers");
    }

    public override void ReceiveLogin(string msg)
    {
        var scripts = SdkScripts.Current;
        if (scripts is not { RuntimeExists: true }) return;
        if (RaisesLauncherEvents)
        {
            ReportDotGameLauncher.SendReport(ReportDotGameLauncher.SdkLoginCompleted());
            Log.Error("SDK 登录msg --> " + SDKDefine.Hidden(msg));
        }
        // A missing script function ends the operation here, before the closing line.
        if (!scripts.Call("SDKManager", "LoginReceive", msg)) return;
        Log.Error("收到SDK登录返回：" + SDKDefine.Hidden(msg));
    }

    public override void Pay(string args)
    {
        Log.Info(SDKDefine.OutboundPrefix + " 本次支付信息 ： " + args);
        _javaObject.CallStatic("startPay", args ?? "");
    }

    public override void PaySuccessCallBack(string sendJson)
    {
        var scripts = SdkScripts.Current;
        if (scripts is { RuntimeExists: true }) scripts.Call("SDKManager", "PaySuccessCallBack", sendJson);
    }

    public override void ReceivePayVerify(string msg) =>
        Log.Info(SDKDefine.InboundPrefix + " --> 收到充值订单号 ： " + msg);

    public override void ReportRoleForSdk(string args)
    {
        Log.Info(SDKDefine.OutboundPrefix + " 上报玩家信息 ： " + args);
        _javaObject.CallStatic("reportRoleInfo", args ?? "");
    }
}
