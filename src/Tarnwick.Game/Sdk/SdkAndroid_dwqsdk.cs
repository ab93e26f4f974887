/// <summary>The Dwq operator.</summary>
public sealed class SdkAndroid_dwqsdk : SdkAndroid
{
    public override int SdkId => 40001;
}
