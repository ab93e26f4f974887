namespace Tarnwick.DevServer.GameServer;

/// <summary>One frame the game server received, with the connection it came on (numbered from 1).</summary>
public sealed record ReceivedFrame(int Session, int MsgId, byte[] Body);
