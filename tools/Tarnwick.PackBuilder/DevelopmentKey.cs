using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using Tarnwick.Platform.Assets;

namespace Tarnwick.PackBuilder;

/// <summary>
/// The signing key of development builds: made once per user and kept in the user's data folder (never in
/// the repository); its public key is written beside it, where the development settings point.
/// </summary>
public static class DevelopmentKey
{
    public static string DefaultPath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Tarnwick", "dev-keys", "package-signing.key");

    /// <summary>Where the public key of a key file goes: beside it, for the development settings to read.</summary>
    public static string PublicKeyPath(string keyFile) => Path.ChangeExtension(keyFile, ".pub");

    /// <summary>Writes the key's public half (base64 SubjectPublicKeyInfo) to a file of its own; writes only on change.</summary>
    public static bool WritePublicKeyFile(string path, ECDsa key)
    {
        string publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        if (File.Exists(path) && File.ReadAllText(path).Trim() == publicKey) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        string temp = path + ".tmp";
        File.WriteAllText(temp, publicKey + "\n");
        File.Move(temp, path, overwrite: true);
        return true;
    }

    /// <summary>The key in the file, or a new one written there (owner-readable only) when the file is missing.</summary>
    public static ECDsa LoadOrCreate(string path, bool create, Action<string> say)
    {
        if (File.Exists(path)) return ManifestSignature.ImportPrivateKey(File.ReadAllText(path));
        if (!create) throw new FileNotFoundException($"signing key '{path}' not found");
        var (priv, _) = ManifestSignature.CreateKeyPair();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var w = new StreamWriter(path, System.Text.Encoding.ASCII, options)) w.Write(priv);
        say($"made a development signing key: {path}");
        return ManifestSignature.ImportPrivateKey(priv);
    }

    /// <summary>
    /// Puts the public key into the settings file, keeping every other value and the file's layout (the
    /// key's line is replaced or added); writes only on change.
    /// </summary>
    public static bool WritePublicKey(string settingsFile, ECDsa key)
    {
        string publicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        string text = File.Exists(settingsFile) ? File.ReadAllText(settingsFile) : "{\n}\n";
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var node = JsonNode.Parse(text, documentOptions: options) as JsonObject ?? throw new FormatException($"'{settingsFile}' does not hold a JSON object");
        if (node[PackageLocations.PublicKeySetting] is JsonValue v && v.TryGetValue(out string? old) && old == publicKey) return false;

        string line = $"\"{PackageLocations.PublicKeySetting}\": \"{publicKey}\"";
        var existing = new Regex($"\"{PackageLocations.PublicKeySetting}\"\\s*:\\s*\"[^\"]*\"");
        if (existing.IsMatch(text)) text = existing.Replace(text, line, 1);
        else
        {
            int end = text.LastIndexOf('}');
            string before = text[..end].TrimEnd();
            string comma = node.Count > 0 && !before.EndsWith(',') ? "," : "";
            text = before + comma + "\n  " + line + "\n" + text[end..];
        }
        if (JsonNode.Parse(text, documentOptions: options) is not JsonObject check || check[PackageLocations.PublicKeySetting]?.GetValue<string>() != publicKey)
            throw new FormatException($"could not place the public key in '{settingsFile}'");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(settingsFile))!);
        string temp = settingsFile + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, settingsFile, overwrite: true);
        return true;
    }
}
