namespace NetClient;

/// <summary>
/// The locked first-in first-out queue that carries received (message id, body) pairs from the codec
/// to the main thread's per-frame drain. <see cref="OnReceive"/> may run on any thread.
/// </summary>
public sealed class DispatchMessage
{
    readonly Queue<MessagePair> msgQueue = new();
    readonly object lockObj = new();
    Action<int, byte[]>? onReceive;

    public DispatchMessage(Action<int, byte[]>? onReceive)
    {
        this.onReceive = onReceive;
    }

    /// <summary>Queues the pair and returns how many pairs are queued after it.</summary>
    public int OnReceive(int msgId, byte[] bts)
    {
        lock (lockObj)
        {
            msgQueue.Enqueue(new MessagePair(msgId, bts));
            return msgQueue.Count;
        }
    }

    /// <summary>Takes the oldest pair and the handler to give it to; false (taking nothing) when either is missing.</summary>
    public bool TryDequeue(out MessagePair pair, out Action<int, byte[]>? handler)
    {
        lock (lockObj)
        {
            handler = onReceive;
            if (handler == null || msgQueue.Count == 0)
            {
                pair = default;
                return false;
            }
            pair = msgQueue.Dequeue();
            return true;
        }
    }

    /// <summary>
    /// Delivers every queued pair in order, including pairs queued meanwhile. The handler runs outside
    /// the lock so that it may call back into the client; if it throws, the rest waits for the next call.
    /// </summary>
    public void Update()
    {
        while (TryDequeue(out var pair, out var handler))
            handler!(pair.MsgId, pair.Body);
    }

    public int Count
    {
        get { lock (lockObj) return msgQueue.Count; }
    }

    /// <summary>Empties the queue and forgets the handler.</summary>
    public void Clear()
    {
        lock (lockObj)
        {
            msgQueue.Clear();
            onReceive = null;
        }
    }
}
