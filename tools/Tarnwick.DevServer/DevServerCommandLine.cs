using System.Globalization;

namespace Tarnwick.DevServer;

/// <summary>
/// The dev server's command line: "--name value" pairs and bare flags. Modules read their own options
/// from it (the CDN module reads "--cdn").
/// </summary>
public sealed class DevServerCommandLine
{
    readonly Dictionary<string, string?> _values = new(StringComparer.OrdinalIgnoreCase);

    public static DevServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var cli = new DevServerCommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{a}'");
            string? value = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            cli._values[a[2..]] = value;
        }
        return cli;
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public string? Get(string name) => _values.TryGetValue(name, out var v) ? v : null;

    public string Require(string name) => Get(name) ?? throw new ArgumentException($"--{name} needs a value");

    public int Port => Get("port") is { } p ? int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture) : 0;

    /// <summary>The modules asked for with "--modules a,b"; null when none were named.</summary>
    public IReadOnlyList<string>? Modules =>
        Get("modules")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
