namespace Tarnwick.Engine.IO;

/// <summary>How much room the disk holding a folder has left; tests put a small disk in its place.</summary>
public interface IStorageSpace
{
    /// <summary>Bytes this user can still write below <paramref name="folder"/>, or null when that cannot be told.</summary>
    long? FreeBytes(string folder);
}
