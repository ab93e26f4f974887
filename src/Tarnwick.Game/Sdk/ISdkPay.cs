/// <summary>The payment operations of an operator SDK variant.</summary>
public interface ISdkPay
{
    void Pay(string args);
    void PaySuccessCallBack(string sendJson);
    void ReceivePayVerify(string msg);
}
