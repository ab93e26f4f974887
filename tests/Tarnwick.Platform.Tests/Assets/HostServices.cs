/*
 * Forms download URLs by joining a base, "/" and the file name, with one base serving as both when
 * no fallback is given.
 */
using Tarnwick.Platform.Assets;

namespace Tarnwick.Platform.Tests.Assets;

sealed class HostServices(string main, string fallback) : IRemoteServices
{
    public HostServices(string main) : this(main, main) { }

    public string GetRemoteMainURL(string fileName) => main + "/" + fileName;
    public string GetRemoteFallbackURL(string fileName) => fallback + "/" + fileName;
}
