namespace Tarnwick.DevServer.GameServer;

/// <summary>Message ids the dev game server understands; every other id is only recorded.</summary>
public static class GameMessageIds
{
    /// <summary>Sent back to the sender unchanged.</summary>
    public const int Echo = 1;
    /// <summary>Sent to every connected client, the sender included.</summary>
    public const int Chat = 2;
    /// <summary>The server's own message on its timer (a chat line from "server").</summary>
    public const int Push = 3;
    /// <summary>The server cuts the sender's connection at once, without a close handshake.</summary>
    public const int DropNow = 9001;
    /// <summary>The server answers with a binary message whose length field is negative.</summary>
    public const int SendMalformed = 9002;
}
