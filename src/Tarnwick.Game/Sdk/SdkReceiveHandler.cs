using Tarnwick.Engine;

/// <summary>
/// Receives the operator SDK's answers, sent by name to the scene object "SdkReceiveHandler". The
/// initialisation result finishes the boot's SDK step; login, logout, payment-success and order-number
/// messages go to the current variant; the rest are only logged.
/// </summary>
public sealed class SdkReceiveHandler : Component
{
    /// <summary>The messages the SDK may send; nothing else is delivered to this object by name.</summary>
    public static readonly IReadOnlyList<string> MessageNames =
    [
        nameof(SdkInitResult), nameof(SdkLoginCallBack), nameof(SdkPaySuccess), nameof(SdkPayVerify), nameof(SdkLogout),
        nameof(SdkPayFail), nameof(SdkPayCancel), nameof(SdkPayComplete), nameof(SdkReportRoleInfoFail), nameof(ExitGame),
        nameof(SdkDebug),
    ];

    static BaseSdkPlatform? Variant => SdkManager.Instance.PlatformSdk;

    public void SdkInitResult(string result)
    {
        if (!bool.TryParse(result?.Trim(), out bool ok))
        {
            Log.Error(SDKDefine.InboundPrefix + "SDK初始化结果 -- > sdk 传回的参数错误！");
            return;
        }
        var manager = SdkManager.Instance;
        manager.IsInit = ok;
        if (!ok)
        {
            Log.Error(SDKDefine.InboundPrefix + "SDK 初始化失败！");
            return;
        }
        Log.Info(SDKDefine.InboundPrefix + "SDK 初始化成功！");
        ReportDotGameLauncher.SendReport(ReportDotGameLauncher.SdkInitCompleted());
        manager.StartLauncherLogin();
    }

    public void SdkLoginCallBack(string msg) => Variant?.ReceiveLogin(msg);

    public void SdkPaySuccess(string msg) => Variant?.PaySuccessCallBack(msg);

    public void SdkPayVerify(string msg) => Variant?.ReceivePayVerify(msg);

    public void SdkLogout(string msg)
    {
        Log.Error(SDKDefine.InboundPrefix + "SDK登出！！");
        Variant?.SdkReturnToLogin();
    }

    public void SdkPayFail(string error) => Log.Info(SDKDefine.InboundPrefix + "支付失败 ： " + error);

    public void SdkPayCancel(string msg) => Log.Info(SDKDefine.InboundPrefix + "取消支付 ： " + msg);

    public void SdkPayComplete(string msg) => Log.Info(SDKDefine.InboundPrefix + "支付完成但是没有收到支付验证回调 ： " + msg);

    public void SdkReportRoleInfoFail(string error) => Log.Error(SDKDefine.InboundPrefix + "通过SDK上报角色信息失败 : " + error);

    public void ExitGame(string msg) => Log.Error(SDKDefine.InboundPrefix + "退出游戏！！");

    public void SdkDebug(string msg) => Log.Info(SDKDefine.InboundPrefix + "收到SDK的消息打印 : " + msg);
}
