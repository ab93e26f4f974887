using System.Security.Cryptography;
using Tarnwick.Engine;

/// <summary>Small file helpers: existence, writing bytes with the folder made, and a file's MD5.</summary>
public static class FileUtil
{
    /// <summary>True when a file (not a folder) is at the path.</summary>
    public static bool IsExists(string path) => File.Exists(path);

    /// <summary>Writes the bytes to the path, making its folder; a failed write is logged, other errors throw.</summary>
    public static void WriteFile(string path, byte[] data)
    {
        path = path.Trim().Replace('\\', '/');
        int slash = path.LastIndexOf('/');
        string folder = slash > 0 ? path[..slash] : "";
        if (folder.Length > 0 && !Directory.Exists(folder)) Directory.CreateDirectory(folder);
        // Temp file then move: a failed write leaves the old file whole instead of none.
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Error(e.Message);
            try { File.Delete(temp); } catch (IOException) { }
        }
    }

    /// <summary>MD5 of the file's content, 32 lower-case hex digits; a missing file throws.</summary>
    public static string GetMD5(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        return Convert.ToHexStringLower(MD5.HashData(stream));
    }
}
