using System.Collections;
using System.Globalization;
using Tarnwick.Engine;
using Tarnwick.Engine.Net;
using Tarnwick.Engine.Storage;

namespace App;

/// <summary>
/// The older update scheme's configuration: fetches the server's configuration text and reads the local
/// copy, stores configuration text in the local file, and reads versions and the application download
/// address out of the tables the caller parsed ("sysConfig" → "version", "packageUrl").
/// </summary>
public class AppCommonConfigManager : Singleton<AppCommonConfigManager>
{
    public const string SysConfig = "sysConfig";

    public Action<int, string>? action_error;
    public Action? action_finished;

    public string? serverConfigContent { get; set; }
    public string? localConfigContent { get; set; }
    public Hashtable? hash_serverConfig { get; set; }
    public Hashtable? hash_localConfig { get; set; }

    /// <summary>The built-in configuration bundle's file name.</summary>
    public static string SysConfigBundleName => SysConfig + ".bundle";

    public void LoadConfig(Action<int, string>? action_error, Action? action_finished)
    {
        this.action_error = action_error;
        this.action_finished = action_finished;
        CoroutineManager.Instance.StartCor(this, DownloadConfig());
    }

    IEnumerator DownloadConfig()
    {
        string url = Console.ConfigUrl;
        using var request = HttpRequest.Get(url);
        yield return request.Send();
        if (request.Result == HttpResult.Success)
        {
            serverConfigContent = request.Text;
            string local = Console.LocalConfigPath;
            if (File.Exists(local)) localConfigContent = File.ReadAllText(local);
            else hash_localConfig = new Hashtable { [SysConfig] = new Hashtable { ["version"] = Console.version } };
            action_finished?.Invoke();
        }
        else
        {
            Log.Error("读取地址错误========》》》》" + url);
            action_error?.Invoke(-1, "读取资源错误");
        }
    }

    /// <summary>Fetches the built-in configuration bundle; only a failure is reported.</summary>
    public IEnumerator PraseSysConfig()
    {
        using var request = HttpRequest.Get(AppContentPath() + SysConfigBundleName);
        yield return request.Send();
        if (request.Result != HttpResult.Success) action_error?.Invoke(-1, request.Error ?? "");
    }

    public string AppContentPath() =>
        AppInfo.Platform == RuntimePlatform.Android ? Util.AppContentPath() : "file://" + Util.AppContentPath();

    /// <summary>Takes the server's "sysConfig" into the local table and stores the local configuration text.</summary>
    public void SaveServerHallConfig()
    {
        if (hash_serverConfig == null)
        {
            Log.Error("服务器配置错误!");
            return;
        }
        if (hash_localConfig == null) return;
        hash_localConfig[SysConfig] = hash_serverConfig[SysConfig];
        // Without local text there is nothing to store; writing would empty the file.
        if (localConfigContent == null)
        {
            Log.Warning("No local configuration text to store; the local file is left as it is.");
            return;
        }
        AtomicFile.WriteAllText(Console.LocalConfigPath, localConfigContent);
    }

    public void SaveLocalConfig(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        localConfigContent = content;
        AtomicFile.WriteAllText(Console.LocalConfigPath, content);
    }

    /// <summary>The entry as a 32-bit integer: -1 when the table or the entry is absent, 0 when it does not parse.</summary>
    public int GetHashTableInt(Hashtable? table, string key)
    {
        if (table == null || !table.ContainsKey(key)) return -1;
        string? text = Convert.ToString(table[key], CultureInfo.InvariantCulture);
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    public int GetServerVersion() => hash_serverConfig == null ? -1 : GetHashTableInt(hash_serverConfig[SysConfig] as Hashtable, "version");

    public int GetLocalVersion() => hash_localConfig == null ? -1 : GetHashTableInt(hash_localConfig[SysConfig] as Hashtable, "version");

    public string GetApplicationDownloadUrl() =>
        (hash_serverConfig?[SysConfig] as Hashtable)?["packageUrl"] is { } url ? Convert.ToString(url, CultureInfo.InvariantCulture) ?? "" : "";
}
