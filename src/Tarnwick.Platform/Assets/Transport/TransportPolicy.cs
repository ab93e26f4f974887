using System.Net;

namespace Tarnwick.Platform.Assets.Transport;

/// <summary>
/// Which addresses package files may come from: https anywhere, plain http only to this machine
/// (the dev server), and a redirect never steps down from https.
/// </summary>
public static class TransportPolicy
{
    public static bool IsAllowed(Uri uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    public static bool IsAllowedRedirect(Uri from, Uri to) =>
        IsAllowed(to) && (from.Scheme != Uri.UriSchemeHttps || to.Scheme == Uri.UriSchemeHttps);

    static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>Parses and checks a URL from settings or a remote-services object; throws naming it.</summary>
    public static Uri Require(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) throw new PackageException($"'{url}' is not an absolute URL");
        if (!IsAllowed(uri)) throw new PackageException($"'{url}' is refused: package files come over https (plain http only from this machine)");
        return uri;
    }
}
