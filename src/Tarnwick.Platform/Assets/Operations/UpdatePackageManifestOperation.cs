/*
 * Obtains a manifest in a background task, then activates it from the update step.
 */
namespace Tarnwick.Platform.Assets.Operations;

/// <summary>Loads, verifies and activates the manifest of one version.</summary>
public sealed class UpdatePackageManifestOperation : TaskOperation<PackageManifest>
{
    readonly Action<PackageManifest> _activate;

    internal UpdatePackageManifestOperation(Func<CancellationToken, Task<PackageManifest>> work, Action<PackageManifest> activate) : base(work) =>
        _activate = activate;

    /// <summary>
    /// Runs before Succeed, so an exception from activation fails the operation.
    /// </summary>
    protected override void OnResult(PackageManifest result) => _activate(result);
}
