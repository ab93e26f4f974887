/*
 * Runs one package build: parses the options, obtains the signing key, writes out its public half
 * where asked, then builds unless the stamp shows nothing changed. The exit code is 0 for a build,
 * help or an up-to-date package, 1 for the failures caught at the end, and 2 for bad arguments.
 */
using Tarnwick.PackBuilder;
using Tarnwick.Platform.Assets.Packing;

PackBuilderOptions o;
try { o = PackBuilderOptions.Parse(args); }
catch (ArgumentException e)
{
    Console.Error.WriteLine("Tarnwick.PackBuilder: " + e.Message);
    Console.Error.Write(PackBuilderOptions.Usage);
    return 2;
}
if (o.Help) { Console.Out.Write(PackBuilderOptions.Usage); return 0; }

try
{
    string content = Path.GetFullPath(o.Content);
    if (!Directory.Exists(Path.Combine(content, "Assets"))) throw new PackRuleException($"'{content}' has no Assets folder");
    string keyFile = Path.GetFullPath(o.Key ?? DevelopmentKey.DefaultPath);
    // Only the default key may be created. A mistyped --key path raises FileNotFoundException, an
    // IOException, and so ends with exit code 1.
    using var key = DevelopmentKey.LoadOrCreate(keyFile, create: o.Key == null, Console.Out.WriteLine);
    // The tracked development settings only point at the public key file; a settings file named on the
    // command line (a scratch installation) receives the key itself.
    string publicKeyFile = DevelopmentKey.PublicKeyPath(keyFile);
    // Both public key writes come before the up-to-date check, so they happen even when the build
    // is skipped.
    if (o.Key == null && DevelopmentKey.WritePublicKeyFile(publicKeyFile, key)) Console.Out.WriteLine($"public key written to {publicKeyFile}");
    if (o.Settings != null && DevelopmentKey.WritePublicKey(o.Settings, key)) Console.Out.WriteLine($"public key written to {o.Settings}");

    string stampFile = Path.Combine(o.Out, ContentStamp.FileName);
    string stamp = ContentStamp.Of(content, o.Package, o.Version, keyFile, o.Modules);
    // The stamp is not given the --builtin folder, so a missing built-in copy has to force a build
    // even when the stamps match.
    if (o.IfChanged && File.Exists(stampFile) && File.ReadAllText(stampFile) == stamp
        && (o.Builtin == null || Directory.Exists(Path.Combine(o.Builtin, o.Package))))
    {
        Console.Out.WriteLine("package is up to date");
        return 0;
    }

    var result = PackageBuilder.Build(new PackageBuildOptions
    {
        ContentRoot = content,
        OutputFolder = o.Out,
        SigningKey = key,
        PackageName = o.Package,
        Version = o.Version,
        BuiltinRoot = o.Builtin,
        CodeModules = o.Modules,
        Progress = Console.Out.WriteLine,
    });
    // Written only once Build has returned, so a build that throws never records its inputs as
    // done.
    File.WriteAllText(stampFile, stamp);
    var m = result.Manifest;
    Console.Out.WriteLine($"built {m.PackageName} {m.PackageVersion}: {m.Bundles.Count} bundles, {m.Assets.Count} assets, {m.Bundles.Sum(b => b.Size)} bytes");
    return 0;
}
catch (Exception e) when (e is PackRuleException or IOException or UnauthorizedAccessException or FormatException or System.Security.Cryptography.CryptographicException)
{
    Console.Error.WriteLine("Tarnwick.PackBuilder: " + e.Message);
    return 1;
}
