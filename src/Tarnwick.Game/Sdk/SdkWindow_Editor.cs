/// <summary>
/// The variant without an operator (desktop and editor runs): initialising starts the launcher's
/// login at once, and every other operation does nothing.
/// </summary>
public sealed class SdkWindow_Editor : SdkWindows
{
    // Kept as its own value, as the builds have always reported 0 here.
    readonly int _sdkId;

    public override int SdkId => _sdkId;

    public override void InitSDK() => SdkManager.Instance.StartLauncherLogin();

    public override void QuitGameBySDK() { }
    public override void Login() { }
    public override void Logout() { }
    public override void SdkReturnToLogin() { }
    public override void ReceiveLogin(string msg) { }
    public override void Pay(string args) { }
    public override void ReceivePayVerify(string msg) { }
}
