namespace Tarnwick.Platform.Assets;

/// <summary>Where a package file is fetched from: the main URL and the one tried when the main one fails.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);
    string GetRemoteFallbackURL(string fileName);
}
