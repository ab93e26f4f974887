/*
 * Zip walks its list of paths and hands each one to ZipDirectory, which recurses, or to ZipFile;
 * both write into one archive that Zip opened. The UnzipFile overloads for a path and for bytes
 * only open a stream and pass it to the stream overload, which takes its targets from
 * ZipTargets.Plan before it writes. Public methods return their result through Finished, so the
 * hooks hear it too. The work and the hooks run synchronously on the caller's thread.
 */
using System.IO.Compression;
using Tarnwick.Engine;

/// <summary>
/// Packs a list of files and folders into a zip file, and unpacks from a file, bytes or a stream, with
/// per-entry hooks. Archives are never encrypted here: a password is refused rather than ignored, so
/// nobody believes an archive protected that is not.
/// </summary>
public static partial class ZipUtility
{
    public static bool Zip(string[]? _fileOrDirectoryArray, string? _outputPathName, string? _password = null, ZipCallback? _zipCallback = null)
    {
        if (_fileOrDirectoryArray == null || string.IsNullOrEmpty(_outputPathName)) return Finished(_zipCallback, false);
        if (!string.IsNullOrEmpty(_password))
        {
            Log.Error("[ZipUtility.Zip]: password-protected archives are not supported; nothing was written");
            return Finished(_zipCallback, false);
        }
        try
        {
            // FileMode.Create empties an existing file at once, so the argument and password
            // checks have to come before it.
            using var output = new FileStream(_outputPathName, FileMode.Create, FileAccess.Write, FileShare.None);
            using var archive = new ZipArchive(output, ZipArchiveMode.Create);
            foreach (var path in _fileOrDirectoryArray)
            {
                // A path that is neither a folder nor a file gives false, which ends the packing
                // at that path.
                bool ok = Directory.Exists(path) ? ZipDirectory(path, "", archive, _zipCallback)
                    : File.Exists(path) && ZipFile(path, "", archive, _zipCallback);
                if (!ok) return Finished(_zipCallback, false);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[ZipUtility.Zip]: " + e);
            return Finished(_zipCallback, false);
        }
        // Leaving the try block has disposed the archive and then its stream, so the zip's closing
        // directory is on disk before the hook hears success, and an I/O error while closing lands
        // in the catch above.
        return Finished(_zipCallback, true);
    }

    static bool Finished(ZipCallback? hooks, bool result)
    {
        hooks?.OnFinished(result);
        return result;
    }

    static bool Finished(UnzipCallback? hooks, bool result)
    {
        hooks?.OnFinished(result);
        return result;
    }

    /// <summary>
    /// Joins entry names with "/" on every platform: "" and "a.txt" give "a.txt", "art" and "a.txt"
    /// give "art/a.txt".
    /// </summary>
    static string Child(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    static bool ZipDirectory(string path, string parentRelPath, ZipArchive archive, ZipCallback? hooks)
    {
        try
        {
            // Without the trim, "data/art/" would yield an empty name; with it the entries start
            // with "art".
            string relative = Child(parentRelPath, Path.GetFileName(Path.TrimEndingDirectorySeparator(path)));
            var entry = new ZipEntry(relative + "/", TimeProvider.System.GetLocalNow().DateTime, 0);
            // A skipped folder counts as success, since false would stop the whole packing.
            // Returning before the loops is what leaves out everything below it.
            if (hooks != null && !hooks.OnPreZip(entry)) return true;
            // The folder gets an entry of its own, so an empty folder survives packing.
            archive.CreateEntry(entry.Name).LastWriteTime = entry.DateTime;
            foreach (var file in Directory.GetFiles(path)) ZipFile(file, relative, archive, hooks);
            foreach (var folder in Directory.GetDirectories(path))
                if (!ZipDirectory(folder, relative, archive, hooks)) return false;
            // Runs after the files and subfolders, so a folder's post hook follows those of its
            // content.
            hooks?.OnPostZip(entry);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("[ZipUtility.ZipDirectory]: " + e);
            return false;
        }
    }

    static bool ZipFile(string path, string parentRelPath, ZipArchive archive, ZipCallback? hooks)
    {
        try
        {
            // OnPreZip sees size 0; the real size is set once the bytes are read, in time for
            // OnPostZip. The time is that of packing, not the file's own.
            var entry = new ZipEntry(Child(parentRelPath, Path.GetFileName(path)), TimeProvider.System.GetLocalNow().DateTime, 0);
            if (hooks != null && !hooks.OnPreZip(entry)) return true;
            // Reading before CreateEntry means an unreadable file leaves no empty entry behind.
            byte[] data = File.ReadAllBytes(path);
            entry.Size = data.Length;
            var written = archive.CreateEntry(entry.Name, CompressionLevel.Optimal);
            written.LastWriteTime = entry.DateTime;
            // The entry stream must close before the next CreateEntry, because an archive in
            // Create mode allows one open entry at a time.
            using (var into = written.Open()) into.Write(data);
            hooks?.OnPostZip(entry);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("[ZipUtility.ZipFile]: " + e);
            return false;
        }
    }

    public static bool UnzipFile(string? _filePathName, string? _outputPath, string? _password = null, UnzipCallback? _unzipCallback = null)
    {
        if (string.IsNullOrEmpty(_filePathName) || string.IsNullOrEmpty(_outputPath)) return Finished(_unzipCallback, false);
        Stream input;
        try { input = File.OpenRead(_filePathName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[ZipUtility.UnzipFile]: " + e);
            return Finished(_unzipCallback, false);
        }
        // The stream overload leaves its input open, so the file is closed here.
        using (input) return UnzipFile(input, _outputPath, _password, _unzipCallback);
    }

    public static bool UnzipFile(byte[]? _fileBytes, string? _outputPath, string? _password = null, UnzipCallback? _unzipCallback = null)
    {
        if (_fileBytes == null || string.IsNullOrEmpty(_outputPath)) return Finished(_unzipCallback, false);
        using var input = new MemoryStream(_fileBytes, writable: false);
        return UnzipFile(input, _outputPath, _password, _unzipCallback);
    }

    /// <summary>
    /// Unpacks every entry into <paramref name="_outputPath"/>; folders of file entries are made as needed.
    /// An encrypted archive cannot be read here and fails with the reason logged.
    /// </summary>
    public static bool UnzipFile(Stream? _inputStream, string? _outputPath, string? _password = null, UnzipCallback? _unzipCallback = null)
    {
        if (_inputStream == null || string.IsNullOrEmpty(_outputPath)) return Finished(_unzipCallback, false);
        try
        {
            // leaveOpen keeps the stream the property of the caller.
            using var archive = new ZipArchive(_inputStream, ZipArchiveMode.Read, leaveOpen: true);
            // Plan throws InvalidDataException for a refused archive, which the catch turns into
            // false before the output folder is made.
            var plan = ZipTargets.Plan(archive, _outputPath);
            Directory.CreateDirectory(_outputPath);
            foreach (var (zipped, target) in plan)
            {
                if (target == null) continue;
                // With "/" for "\", a folder stored as "art\" also reports IsDirectory to the
                // hooks.
                var entry = new ZipEntry(zipped.FullName.Replace('\\', '/'), zipped.LastWriteTime.LocalDateTime, zipped.Length);
                // Skips this entry alone: refusing "art/" still unpacks "art/a.txt", and Extract
                // makes the folder for it.
                if (_unzipCallback != null && !_unzipCallback.OnPreUnzip(entry)) continue;
                if (ZipTargets.IsFolder(zipped)) Directory.CreateDirectory(target);
                else
                {
                    ZipTargets.Extract(zipped, target, 1024);
                    _unzipCallback?.OnPostUnzip(entry);
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("[ZipUtility.UnzipFile]: " + e);
            return Finished(_unzipCallback, false);
        }
        return Finished(_unzipCallback, true);
    }
}
