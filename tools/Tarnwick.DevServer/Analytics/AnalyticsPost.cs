namespace Tarnwick.DevServer.Analytics;

/// <summary>One request that reached the analytics endpoint, as the server received it.</summary>
/// <param name="Headers">Every header line in the order the server lists them, values untouched.</param>
public sealed record AnalyticsPost(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>The values of one header (names compare without regard to case, as in HTTP).</summary>
    public IReadOnlyList<string> Header(string name) =>
        Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).ToArray();
}
