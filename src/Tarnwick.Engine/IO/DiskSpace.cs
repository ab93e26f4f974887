namespace Tarnwick.Engine.IO;

/// <summary>The real disk: free space as the file system reports it, and how a full disk shows in an I/O error.</summary>
public sealed class DiskSpace : IStorageSpace
{
    public static readonly DiskSpace Instance = new();

    DiskSpace() { }

    public long? FreeBytes(string folder)
    {
        try
        {
            // The nearest folder that exists: the cache may not have been made yet.
            var dir = new DirectoryInfo(Path.GetFullPath(folder));
            while (dir is { Exists: false }) dir = dir.Parent;
            return dir == null ? null : new DriveInfo(dir.FullName).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    /// <summary>True when the error means the disk (or the user's quota) is full, not that the file is bad.</summary>
    public static bool IsFull(IOException e)
    {
        if (OperatingSystem.IsWindows())
            return (e.HResult & 0xFFFF) is 0x70 or 0x27; // ERROR_DISK_FULL, ERROR_HANDLE_DISK_FULL
        // Elsewhere the error number itself: ENOSPC, and EDQUOT (Linux 122, BSD and macOS 69).
        return e.HResult == 28 || e.HResult == (OperatingSystem.IsLinux() ? 122 : 69);
    }
}
