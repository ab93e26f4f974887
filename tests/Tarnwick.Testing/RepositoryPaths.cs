namespace Tarnwick.Testing;

/// <summary>Folders of this repository, found from the test assembly's location.</summary>
public static class RepositoryPaths
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Tarnwick.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    /// <summary>The sample game's content folder.</summary>
    public static string Content => Path.Combine(Root, "content");
}
