using System.Security.Cryptography;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Packing;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>Builds a content folder into a signed package and makes it the default package, in offline mode.</summary>
static class OfflineTestPackage
{
    public static void Install(string contentRoot, string workFolder)
    {
        // The key lives only for this call; its public half goes to the offline parameters below
        // to match the signature.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string builtin = Path.Combine(workFolder, "builtin");
        PackageBuilder.Build(new PackageBuildOptions { ContentRoot = contentRoot, OutputFolder = Path.Combine(workFolder, "cdn"), SigningKey = key, BuiltinRoot = builtin });
        // This host's manager starts afresh with just this package.
        AssetSystem.Destroy();
        AssetSystem.Initialize();
        var package = AssetSystem.CreatePackage("DefaultPackage");
        package.InitializeAsync(new OfflineParameters(builtin, Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()))).WaitForCompletion();
        // The manifest update needs the version found here, so this request must finish first.
        var version = package.RequestPackageVersionAsync();
        version.WaitForCompletion();
        package.UpdatePackageManifestAsync(version.PackageVersion).WaitForCompletion();
        AssetSystem.SetDefaultPackage(package);
    }
}
