namespace Tarnwick.Platform.HotUpdate;

/// <summary>How the metadata of an ahead-of-time module is matched against the image that supplements it.</summary>
public enum MetadataMode
{
    Consistent = 0,
    SuperSet = 1,
}
