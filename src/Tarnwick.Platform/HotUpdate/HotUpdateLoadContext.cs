using System.Reflection;
using System.Runtime.Loader;

namespace Tarnwick.Platform.HotUpdate;

/// <summary>
/// The collectible context the hot-update modules live in. A reference resolves to the application's own
/// assembly first (so the modules share the engine's types with the app); only names the application
/// lacks are looked up among the modules loaded here.
/// </summary>
sealed class HotUpdateLoadContext : AssemblyLoadContext
{
    public HotUpdateLoadContext() : base("hot-update", isCollectible: true) =>
        Resolving += (_, name) => Assemblies.FirstOrDefault(a => AssemblyName.ReferenceMatchesDefinition(name, a.GetName()));

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
