/// <summary>The Hqf operator: reports the SDK steps of the boot to analytics.</summary>
public sealed class SdkAndroid_hqfsdk : SdkAndroid
{
    public override int SdkId => 40000;
    protected override bool RaisesLauncherEvents => true;
}
