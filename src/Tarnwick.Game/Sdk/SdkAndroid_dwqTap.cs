/// <summary>The Dwq operator's TapTap build.</summary>
public sealed class SdkAndroid_dwqTap : SdkAndroid
{
    public override int SdkId => 40000;
}
