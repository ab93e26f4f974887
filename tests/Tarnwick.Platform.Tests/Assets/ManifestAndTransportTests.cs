/*
 * Checks the rules that guard package data without starting a server: manifest parsing, manifest
 * signatures, and which URLs and redirects the transport policy accepts. The parsing cases start
 * from one valid manifest and replace a single part, so that a rejection can be traced to one
 * rule.
 */
using System.Text;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Transport;

namespace Tarnwick.Platform.Tests.Assets;

public sealed class ManifestAndTransportTests
{
    /// <summary>
    /// Only the form matters: 64 hexadecimal digits, the length of a SHA-256 value. No file is
    /// hashed here.
    /// </summary>
    const string Sha = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The arguments are the insides of the JSON objects, without braces. The defaults together
    /// form a valid manifest, so a caller overrides just the part it wants to break.
    /// </summary>
    static string Manifest(string bundle = "\"name\":\"ui\",\"file\":\"ui_0123456789abcdef.bundle\",\"size\":10,\"sha256\":\"" + Sha + "\"",
        string asset = "\"path\":\"Assets/A/b.txt\",\"location\":\"Assets/A/b\",\"type\":\"TextAsset\",\"bundle\":\"ui\"",
        string head = "\"format\":1,\"package\":\"P\",\"version\":\"1.0\"") =>
        "{" + head + ",\"bundles\":[{" + bundle + "}],\"assets\":[{" + asset + "}]}";

    /// <summary>
    /// The second value is text the error must contain, which shows that the intended check fired
    /// and not some other one.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "{", "not valid JSON" },
        { Manifest(head: "\"format\":2,\"package\":\"P\",\"version\":\"1.0\""), "unsupported manifest format" },
        { Manifest(head: "\"format\":1,\"package\":\"Q\",\"version\":\"1.0\""), "expected 'P'" },
        { Manifest(bundle: "\"name\":\"ui\",\"file\":\"../ui_0123456789abcdef.bundle\",\"size\":10,\"sha256\":\"" + Sha + "\""), "unsafe file name" },
        { Manifest(bundle: "\"name\":\"ui\",\"file\":\"ui_0123456789abcdef.bundle\",\"size\":-1,\"sha256\":\"" + Sha + "\""), "impossible size" },
        { Manifest(bundle: "\"name\":\"ui\",\"file\":\"ui_0123456789abcdef.bundle\",\"size\":10,\"sha256\":\"xyz\""), "no valid SHA-256" },
        { Manifest(asset: "\"path\":\"/etc/passwd.txt\",\"location\":\"/etc/passwd\",\"type\":\"TextAsset\",\"bundle\":\"ui\""), "unsafe path" },
        { Manifest(asset: "\"path\":\"Assets/../b.txt\",\"location\":\"Assets/../b\",\"type\":\"TextAsset\",\"bundle\":\"ui\""), "unsafe path" },
        { Manifest(asset: "\"path\":\"Assets/A/b.txt\",\"location\":\"Assets/A/c\",\"type\":\"TextAsset\",\"bundle\":\"ui\""), "location" },
        { Manifest(asset: "\"path\":\"Assets/A/b.txt\",\"location\":\"Assets/A/b\",\"type\":\"TextAsset\",\"bundle\":\"other\""), "unknown bundle" },
        { Manifest(asset: "\"path\":\"Assets/A/b.txt\",\"location\":\"Assets/A/b\",\"type\":\"TextAsset\",\"bundle\":\"ui\",\"tags\":[\"a b\"]"), "unsafe tag" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenManifestIsRejectedWhole(string json, string message)
    {
        // "P" and "1.0" are the package and version the caller expects, so a manifest that names
        // package "Q" fails although it is well formed.
        var e = Assert.Throws<ManifestException>(() => PackageManifest.Parse(Encoding.UTF8.GetBytes(json), "P", "1.0"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AGoodManifestParsesAndItsSignatureOnlyVerifiesWithItsKey()
    {
        var bytes = Encoding.UTF8.GetBytes(Manifest());
        var m = PackageManifest.Parse(bytes, "P", "1.0");
        // The location is the asset path without its extension.
        Assert.Equal("Assets/A/b.txt", m.FindByLocation("Assets/A/b")!.AssetPath);
        var (priv, pub) = ManifestSignature.CreateKeyPair();
        using var key = ManifestSignature.ImportPrivateKey(priv);
        string sig = ManifestSignature.Sign(bytes, key);
        ManifestSignature.Verify(bytes, sig, pub);
        var (_, otherPub) = ManifestSignature.CreateKeyPair();
        Assert.Throws<ManifestException>(() => ManifestSignature.Verify(bytes, sig, otherPub));
        // A trailing space leaves the JSON meaning the same, but the signature covers the raw
        // bytes and must fail.
        Assert.Throws<ManifestException>(() => ManifestSignature.Verify([.. bytes, (byte)' '], sig, pub));
        // A signature or key that cannot even be decoded must surface as ManifestException too, so
        // callers have one type to catch.
        Assert.Throws<ManifestException>(() => ManifestSignature.Verify(bytes, "not base64!", pub));
        Assert.Throws<ManifestException>(() => ManifestSignature.Verify(bytes, sig, "AAAA"));
    }

    /// <summary>
    /// Plain http passes only for loopback hosts. The host 127.0.0.1.example.com merely begins like
    /// one, so comparing prefixes would let it through wrongly.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example.com/Kelmorra/PC/v1.1.0/x", true)]
    [InlineData("http://127.0.0.1:8600/x", true)]
    [InlineData("http://localhost:8600/x", true)]
    [InlineData("http://[::1]:8600/x", true)]
    [InlineData("http://cdn.example.com/x", false)]
    [InlineData("http://127.0.0.1.example.com/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    public void OnlyHttpsOrLoopbackIsAllowed(string url, bool allowed) => Assert.Equal(allowed, TransportPolicy.IsAllowed(new Uri(url)));

    [Theory]
    [InlineData("https://a.example/x", "https://b.example/y", true)]
    [InlineData("https://a.example/x", "http://127.0.0.1/y", false)]
    [InlineData("https://a.example/x", "http://b.example/y", false)]
    [InlineData("http://127.0.0.1/x", "https://b.example/y", true)]
    [InlineData("http://127.0.0.1/x", "http://b.example/y", false)]
    public void RedirectsNeverLeaveHttps(string from, string to, bool allowed) =>
        Assert.Equal(allowed, TransportPolicy.IsAllowedRedirect(new Uri(from), new Uri(to)));
}
