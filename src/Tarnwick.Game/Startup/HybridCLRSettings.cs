using Tarnwick.Engine;

/// <summary>The code modules a package carries: hot-update modules in load order, then the ahead-of-time modules to supplement.</summary>
public class HybridCLRSettings : SettingsAsset
{
    public string[] hotUpdateAssemblies = [];
    public string[] patchAOTAssemblies = [];
}
