using System.Security.Cryptography;

namespace Tarnwick.Platform.Assets;

/// <summary>
/// The detached signature of a manifest: ECDSA P-256 over SHA-256 of the manifest's exact bytes, stored
/// as the base64 text of the 64-byte r‖s form. Keys travel as base64 SubjectPublicKeyInfo / PKCS#8.
/// </summary>
public static class ManifestSignature
{
    public static string Sign(ReadOnlySpan<byte> manifest, ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        return Convert.ToBase64String(privateKey.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>Throws <see cref="ManifestException"/> unless the signature verifies against the key.</summary>
    public static void Verify(ReadOnlySpan<byte> manifest, string signature, string publicKeyBase64)
    {
        byte[] sig, key;
        try
        {
            sig = Convert.FromBase64String(signature.Trim());
            key = Convert.FromBase64String(publicKeyBase64.Trim());
        }
        catch (FormatException) { throw new ManifestException("manifest signature or public key is not base64"); }
        using var ecdsa = ECDsa.Create();
        try { ecdsa.ImportSubjectPublicKeyInfo(key, out _); }
        catch (CryptographicException) { throw new ManifestException("the package public key is not a valid key"); }
        if (ecdsa.KeySize != 256) throw new ManifestException("the package public key is not a P-256 key");
        if (sig.Length != 64 || !ecdsa.VerifyData(manifest, sig, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            throw new ManifestException("manifest signature does not verify");
    }

    /// <summary>A new development key pair: (private PKCS#8 base64, public SubjectPublicKeyInfo base64).</summary>
    public static (string PrivateKey, string PublicKey) CreateKeyPair()
    {
        using var ecdsa = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (Convert.ToBase64String(ecdsa.ExportPkcs8PrivateKey()), Convert.ToBase64String(ecdsa.ExportSubjectPublicKeyInfo()));
    }

    public static ECDsa ImportPrivateKey(string pkcs8Base64)
    {
        var ecdsa = ECDsa.Create();
        ecdsa.ImportPkcs8PrivateKey(Convert.FromBase64String(pkcs8Base64.Trim()), out _);
        return ecdsa;
    }
}
