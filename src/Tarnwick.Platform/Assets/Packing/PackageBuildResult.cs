/*
 * Hands back the manifest together with each path of the build, the built-in copy's included.
 */
namespace Tarnwick.Platform.Assets.Packing;

public sealed record PackageBuildResult(PackageManifest Manifest, IReadOnlyList<string> WrittenFiles);
