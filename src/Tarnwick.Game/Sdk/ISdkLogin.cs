/// <summary>The account operations of an operator SDK variant.</summary>
public interface ISdkLogin
{
    void Login();
    void QuitGameBySDK();
    void Logout();
    void SdkReturnToLogin();
    void ReceiveLogin(string msg);
}
