/// <summary>One operator's SDK as the game sees it.</summary>
public abstract class BaseSdkPlatform : ISdkLogin, ISdkPay, ISdkReport
{
    public abstract int SdkId { get; }
    public abstract void InitSDK();
    public abstract void QuitGameBySDK();
    public abstract void Login();
    public abstract void Logout();
    public abstract void SdkReturnToLogin();
    public abstract void ReceiveLogin(string msg);
    public abstract void Pay(string args);
    /// <summary>
    /// Does nothing unless overridden, so a variant with no work to do on payment success can omit
    /// it, while the abstract members must be implemented by every concrete variant.
    /// </summary>
    public virtual void PaySuccessCallBack(string sendJson) { }
    public abstract void ReceivePayVerify(string msg);
    public virtual void ReportRoleForSdk(string args) { }
}
