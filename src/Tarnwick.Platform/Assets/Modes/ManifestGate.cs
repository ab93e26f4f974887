using System.Text;

namespace Tarnwick.Platform.Assets.Modes;

/// <summary>The one door a manifest passes: signature first, then every rule; anything less rejects it whole.</summary>
static class ManifestGate
{
    public const int MaxManifestBytes = 16 << 20;
    public const int MaxSignatureBytes = 4096;

    public static PackageManifest Accept(byte[] manifest, byte[] signature, string publicKey, string packageName, string version)
    {
        if (string.IsNullOrWhiteSpace(publicKey)) throw new PackageException("no package public key is configured; a manifest cannot be trusted");
        try
        {
            ManifestSignature.Verify(manifest, Encoding.ASCII.GetString(signature), publicKey);
            return PackageManifest.Parse(manifest, packageName, version);
        }
        catch (ManifestException e)
        {
            throw new PackageException($"manifest '{PackageFiles.ManifestFile(packageName, version)}' rejected: {e.Message}", e);
        }
    }

    public static void RequireVersionToken(string version)
    {
        if (!SafeNames.IsSafeToken(version))
            throw new PackageException($"package version '{Printable(version)}' is not a safe token");
    }

    /// <summary>A text from outside, cut and stripped of control characters so it can go into a log line.</summary>
    public static string Printable(string text)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).Take(80).ToArray());
        return text.Length > 80 ? clean + "…" : clean;
    }
}
