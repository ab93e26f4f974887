/// <summary>The role report of an operator SDK variant.</summary>
public interface ISdkReport
{
    void ReportRoleForSdk(string args);
}
