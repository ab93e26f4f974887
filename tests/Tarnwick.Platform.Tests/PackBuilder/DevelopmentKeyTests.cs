/*
 * Checks how the development signing key is created, stored and published to the settings that
 * packages are verified with. DevelopmentKey writes the key and its public half, and
 * PackageLocations reads the public half back, inline or from a file, so several tests compare
 * both ends against the key's exported SubjectPublicKeyInfo in Base64. Each test case has its own
 * temporary folder, deleted through Dispose, so no key or settings file carries over.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tarnwick.PackBuilder;
using Tarnwick.Platform.Assets;

namespace Tarnwick.Platform.Tests.PackBuilder;

public sealed class DevelopmentKeyTests : IDisposable
{
    readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("{\n  \"cdnRoot\": \"http://127.0.0.1:8600\",\n  \"insets\": [0, 0]\n}\n")]
    [InlineData("{\n  \"cdnRoot\": \"http://127.0.0.1:8600\",\n  \"packagePublicKey\": \"old\",\n  \"insets\": [0, 0]\n}\n")]
    [InlineData("{}")]
    [InlineData(null)]
    public void ThePublicKeyLandsInTheSettingsAndEverythingElseStays(string? before)
    {
        string file = _temp.Combine("settings", "dev-settings.json");
        // The null case leaves the file absent, so WritePublicKey has to create it; the other
        // cases start from a file with no key, an old key or no settings.
        if (before != null) _temp.Write("settings/dev-settings.json", System.Text.Encoding.UTF8.GetBytes(before));
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Assert.True(DevelopmentKey.WritePublicKey(file, key));
        // The result tells whether the file changed: the same key a second time must report false.
        Assert.False(DevelopmentKey.WritePublicKey(file, key));
        string after = File.ReadAllText(file);
        var node = (JsonObject)JsonNode.Parse(after)!;
        Assert.Equal(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), node[PackageLocations.PublicKeySetting]!.GetValue<string>());
        if (before?.Contains("cdnRoot", StringComparison.Ordinal) == true)
        {
            Assert.Equal("http://127.0.0.1:8600", node["cdnRoot"]!.GetValue<string>());
            // Compares raw text because parsed JSON would hide a reformatting, such as the array
            // being spread over several lines.
            Assert.Contains("\"insets\": [0, 0]", after);
        }
    }

    [Fact]
    public void AKeyIsMadeOnceAndReadBackAfterwards()
    {
        string path = _temp.Combine("keys", "k.key");
        // Both calls allow creation, so equal public keys show that the second read the stored
        // file: a newly generated key would differ.
        using var made = DevelopmentKey.LoadOrCreate(path, create: true, _ => { });
        using var again = DevelopmentKey.LoadOrCreate(path, create: true, _ => { });
        Assert.Equal(made.ExportSubjectPublicKeyInfo(), again.ExportSubjectPublicKeyInfo());
        // The private key must be readable and writable by its owner alone; Unix file modes are
        // not supported on Windows, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // With create false, a missing key is an error and not a reason to make one.
        Assert.Throws<FileNotFoundException>(() => DevelopmentKey.LoadOrCreate(_temp.Combine("none.key"), create: false, _ => { }));
    }
    [Fact]
    public void TheDevelopmentSettingsReadThePublicKeyFromTheFileBesideTheKeyAndAnInlineKeyWins()
    {
        string keyFile = _temp.Combine("keys", "package-signing.key");
        using var key = DevelopmentKey.LoadOrCreate(keyFile, create: true, _ => { });
        string pub = DevelopmentKey.PublicKeyPath(keyFile);
        Assert.True(DevelopmentKey.WritePublicKeyFile(pub, key));
        // As with the settings, writing an unchanged public key reports false.
        Assert.False(DevelopmentKey.WritePublicKeyFile(pub, key));
        string expected = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

        var fromFile = Tarnwick.Platform.Settings.InstallationSettings.FromJson(new JsonObject { [PackageLocations.PublicKeyFileSetting] = pub }.ToJsonString());
        Assert.Equal(expected, PackageLocations.PublicKey(fromFile));
        // The file named here exists and holds a real key, so getting "inline" back shows
        // precedence, and that the setting is returned as written without being decoded.
        var both = Tarnwick.Platform.Settings.InstallationSettings.FromJson(
            new JsonObject { [PackageLocations.PublicKeySetting] = "inline", [PackageLocations.PublicKeyFileSetting] = pub }.ToJsonString());
        Assert.Equal("inline", PackageLocations.PublicKey(both));
        // A setting that names an absent file gives an empty result instead of an exception.
        var missing = Tarnwick.Platform.Settings.InstallationSettings.FromJson(
            new JsonObject { [PackageLocations.PublicKeyFileSetting] = _temp.Combine("keys", "none.pub") }.ToJsonString());
        Assert.Equal("", PackageLocations.PublicKey(missing));
        // A relative path is below the user's data folder, where the development key lives.
        Assert.Equal(Path.Combine(Tarnwick.Engine.AppState.DefaultDataFolder(), "dev-keys", "package-signing.pub"),
            PackageLocations.PublicKeyFile("dev-keys/package-signing.pub"));
        // Ties the relative setting to DevelopmentKey.DefaultPath: moving the default key without
        // changing the setting would leave the reader looking in the old place. GetFullPath evens
        // out separators before the comparison.
        Assert.Equal(Path.GetFullPath(DevelopmentKey.PublicKeyPath(DevelopmentKey.DefaultPath)), PackageLocations.PublicKeyFile("dev-keys/package-signing.pub"));
    }
}
