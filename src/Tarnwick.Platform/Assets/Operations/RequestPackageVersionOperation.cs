namespace Tarnwick.Platform.Assets.Operations;

/// <summary>Asks where the package comes from for its current version token.</summary>
public sealed class RequestPackageVersionOperation : TaskOperation<string>
{
    internal RequestPackageVersionOperation(Func<CancellationToken, Task<string>> work) : base(work) { }

    /// <summary>The version text; empty until the request has succeeded.</summary>
    public string PackageVersion { get; private set; } = "";

    protected override void OnResult(string result) => PackageVersion = result;
}
