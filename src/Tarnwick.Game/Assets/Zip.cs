using System.IO.Compression;
using System.Text;
using Tarnwick.Engine;

/// <summary>Packs a folder tree into a zip file and unpacks one, from a file or from bytes, into a folder. Names are UTF-8.</summary>
public class Zip
{
    /// <summary>Packs every file below <paramref name="dirPath"/>; entry names are relative with "/" separators and empty folders are not kept. Failures throw.</summary>
    public static void Compress(string dirPath, string outPath)
    {
        string root = dirPath.Replace('\\', '/');
        if (!root.EndsWith('/')) root += "/";
        var files = Directory.GetFiles(dirPath, "*", SearchOption.AllDirectories);
        using var output = new FileStream(outPath, FileMode.Create, FileAccess.Write, FileShare.None);
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: false, Encoding.UTF8);
        foreach (var file in files)
        {
            string path = file.Replace('\\', '/');
            var entry = archive.CreateEntry(path.Replace(root, "", StringComparison.Ordinal), CompressionLevel.Optimal);
            entry.LastWriteTime = DateTimeOffset.Now;
            using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            using var into = entry.Open();
            source.CopyTo(into, 4096);
        }
    }

    /// <summary>
    /// Unpacks the archive at <paramref name="zipFilePath"/>; with no target folder, into a folder beside
    /// the archive named after it. Errors are logged and give false.
    /// </summary>
    public static bool UnCompress(string zipFilePath, string unZipDir)
    {
        if (string.IsNullOrEmpty(zipFilePath))
        {
            Log.Error("压缩文件不能为空！");
            return false;
        }
        if (!File.Exists(zipFilePath))
        {
            Log.Error("压缩文件不存在！");
            return false;
        }
        if (string.IsNullOrEmpty(unZipDir))
            unZipDir = Path.Combine(Path.GetDirectoryName(zipFilePath) ?? "", Path.GetFileNameWithoutExtension(zipFilePath));
        try
        {
            using var input = File.OpenRead(zipFilePath);
            return Unpack(input, unZipDir);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error(e.ToString());
            return false;
        }
    }

    /// <summary>Unpacks an archive held in memory into <paramref name="unZipDir"/>, which must be given.</summary>
    public static bool UnCompress(byte[] bts, string unZipDir)
    {
        // An empty target would mean the file-system root.
        if (string.IsNullOrEmpty(unZipDir))
        {
            Log.Error("Zip.UnCompress: no target folder given for an archive in memory");
            return false;
        }
        try
        {
            using var input = new MemoryStream(bts, writable: false);
            return Unpack(input, unZipDir);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error(e.ToString());
            return false;
        }
    }

    static bool Unpack(Stream input, string folder)
    {
        using var archive = new ZipArchive(input, ZipArchiveMode.Read, leaveOpen: false, Encoding.UTF8);
        var plan = ZipTargets.Plan(archive, folder);
        Directory.CreateDirectory(folder);
        foreach (var (entry, target) in plan)
        {
            if (target == null) continue;
            if (ZipTargets.IsFolder(entry)) Directory.CreateDirectory(target);
            else ZipTargets.Extract(entry, target, 2048);
        }
        return true;
    }
}
