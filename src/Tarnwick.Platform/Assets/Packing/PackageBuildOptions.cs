using System.Security.Cryptography;

namespace Tarnwick.Platform.Assets.Packing;

public sealed class PackageBuildOptions
{
    public required string ContentRoot { get; init; }

    /// <summary>The CDN folder: the package's files are written flat into it (the folder the host URL names).</summary>
    public required string OutputFolder { get; init; }

    public required ECDsa SigningKey { get; init; }

    public string PackageName { get; init; } = "DefaultPackage";

    /// <summary>The version token; null derives one from the content, so unchanged content keeps its version.</summary>
    public string? Version { get; init; }

    /// <summary>Folder of the built-in packages beside the app (offline mode); null writes none.</summary>
    public string? BuiltinRoot { get; init; }

    /// <summary>
    /// Compiled code module files (built outside the content folder) to carry in the package, each as the
    /// text asset <see cref="PackRules.CodeModuleFolder"/> + file name + ".bytes".
    /// </summary>
    public IReadOnlyList<string> CodeModules { get; init; } = [];

    /// <summary>One line per step, for the command line.</summary>
    public Action<string>? Progress { get; init; }
}
