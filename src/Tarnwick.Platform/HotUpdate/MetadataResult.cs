namespace Tarnwick.Platform.HotUpdate;

/// <summary>The result code of a metadata supplement.</summary>
public enum MetadataResult
{
    Ok = 0,
    BadImage = 1,
    NotManaged = 2,
    AlreadySupplemented = 3,
}
