namespace NetClient;

/// <summary>One game-server message: a signed message id and its body (owned by whoever holds the pair).</summary>
public readonly record struct MessagePair(int MsgId, byte[] Body);
