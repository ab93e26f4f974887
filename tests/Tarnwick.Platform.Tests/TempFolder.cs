/*
 * Gives a test its own scratch directory: the constructor creates it under a GUID name, and
 * Dispose deletes the tree but swallows I/O and access errors, so a file still in use does not
 * fail the run.
 */
namespace Tarnwick.Platform.Tests;

/// <summary>A fresh folder under the system temp folder, removed with the fixture.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarnwick-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    /// <summary>
    /// Splits on '/', so "a/b.bin" lands in subfolder a, created first because WriteAllBytes makes
    /// no directories.
    /// </summary>
    public string Write(string relative, byte[] data)
    {
        string full = Combine(relative.Split('/'));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
        return full;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
