namespace Tarnwick.Platform.Lua;

/// <summary>
/// The "socket" and "socket.core" modules: the time functions the scripts use. There are no network
/// sockets here; the game's connection is the WebSocket client.
/// </summary>
internal static class SocketModule
{
    public static IReadOnlyDictionary<string, IScriptCallable> Functions() => new Dictionary<string, IScriptCallable>
    {
        // Seconds since 1970-01-01 UTC, with the fraction.
        ["gettime"] = new RawFunction(c =>
        {
            c.State.PushNumber((DateTime.UtcNow - DateTime.UnixEpoch).Ticks / (double)TimeSpan.TicksPerSecond);
            return 1;
        }),
    };
}
