namespace Tarnwick.Platform.Assets;

/// <summary>How a package finds its files. The values are stored in scene settings; keep them.</summary>
public enum PlayMode
{
    /// <summary>Reads the content folder directly, packed by the same rules as the package builder.</summary>
    EditorSimulation = 0,
    /// <summary>Reads the copy of the package built in beside the executable.</summary>
    Offline = 1,
    /// <summary>Downloads from the CDN into the user's cache, optionally on top of the built-in copy.</summary>
    Host = 2,
    /// <summary>Host mode with a cache that lives in memory only.</summary>
    Web = 3,
    /// <summary>Reserved for a mode of the game's own; the package manager has nothing for it.</summary>
    Custom = 4,
}
