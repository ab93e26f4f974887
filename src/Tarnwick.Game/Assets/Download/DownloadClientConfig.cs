/// <summary>Limits of the queued downloader and the connection settings it asks for.</summary>
public static class DownloadClientConfig
{
    /// <summary>Download slots, so the most downloads that run at once.</summary>
    public static int HighTaskMaxRunningCount = 8;

    /// <summary>The most downloads started in one frame.</summary>
    public static int DownloadCountPerFrame = 4;

    public static int MaxConnectionsPerHost { get; private set; } = 2;
    public static bool Expect100Continue { get; private set; } = true;
    public static bool UseNagleAlgorithm { get; private set; } = true;

    /// <summary>
    /// Many connections per host, no 100-continue handshake, no Nagle delay. The shared HTTP client already
    /// works this way (no per-host limit below 512, no handshake, no-delay sockets); the values are kept so
    /// the choice is stated where the downloader makes it.
    /// </summary>
    public static void InitConfig()
    {
        MaxConnectionsPerHost = 512;
        Expect100Continue = false;
        UseNagleAlgorithm = false;
    }
}
