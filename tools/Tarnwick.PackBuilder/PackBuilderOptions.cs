/*
 * Turns the package builder's arguments into one immutable record, starting from the defaults and
 * copying it with one property changed per option. A repeated option replaces its earlier value,
 * except --module, which adds to the list. Bad input raises ArgumentException, which the entry
 * code answers with the usage text and exit code 2. Paths are kept as typed and not checked here.
 */
namespace Tarnwick.PackBuilder;

/// <summary>The package builder's command line.</summary>
sealed record PackBuilderOptions
{
    /// <summary>
    /// The defaults are written out by hand in this text, so changing a property's initial value
    /// means changing it here too.
    /// </summary>
    public const string Usage =
        "usage: Tarnwick.PackBuilder [options]\n" +
        "  --content DIR     content folder (default: content)\n" +
        "  --out DIR         CDN folder the package files are written to (default: .build/cdn/TESTCDN/PC/v1.1.0)\n" +
        "  --package NAME    package name (default: DefaultPackage)\n" +
        "  --version TOKEN   version token (default: derived from the content)\n" +
        "  --key FILE        signing key, base64 PKCS#8 (default: a development key under the user's data folder,\n" +
        "                    made on first use; its public key is written beside it as package-signing.pub,\n" +
        "                    the file the development settings name in packagePublicKeyFile)\n" +
        "  --settings FILE   also write the public key into this settings file (packagePublicKey)\n" +
        "  --builtin DIR     also write the built-in copy (what an installed app carries) below DIR\n" +
        "  --module FILE     carry a compiled code module (e.g. GameLogic.dll) as Dll/FILE-NAME; repeatable\n" +
        "  --if-changed      do nothing when the content is unchanged since the last build to --out\n";

    public string Content { get; init; } = "content";
    public string Out { get; init; } = Path.Combine(".build", "cdn", "TESTCDN", "PC", "v1.1.0");
    public string Package { get; init; } = "DefaultPackage";
    public string? Version { get; init; }
    /// <summary>
    /// Null selects the development key, which may be created on first use; a file named here must
    /// already exist.
    /// </summary>
    public string? Key { get; init; }
    public string? Settings { get; init; }
    public string? Builtin { get; init; }
    public IReadOnlyList<string> Modules { get; init; } = [];
    public bool IfChanged { get; init; }
    public bool Help { get; init; }

    public static PackBuilderOptions Parse(string[] args)
    {
        var o = new PackBuilderOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Taking a value moves i onto it, so the loop's own step lands on the next option: in
            // `--out x --help`, i goes from 0 to 1 here, then to 2. A value that starts with
            // dashes is accepted as it stands. When nothing follows, i has not moved, so the
            // message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--content" => o with { Content = Value() },
                "--out" => o with { Out = Value() },
                "--package" => o with { Package = Value() },
                "--version" => o with { Version = Value() },
                "--key" => o with { Key = Value() },
                "--settings" => o with { Settings = Value() },
                "--builtin" => o with { Builtin = Value() },
                "--module" => o with { Modules = [.. o.Modules, Value()] },
                "--if-changed" => o with { IfChanged = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option '{args[i]}'"),
            };
        }
        return o;
    }
}
