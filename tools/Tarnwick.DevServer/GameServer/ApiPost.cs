namespace Tarnwick.DevServer.GameServer;

/// <summary>One POST the game server's HTTP API received: the headers that matter to the client and the raw body.</summary>
public sealed record ApiPost(string Path, string? ContentType, string? Authorization, byte[] Body);
