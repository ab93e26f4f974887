using System.Buffers.Binary;
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Tarnwick.DevServer;
using Tarnwick.DevServer.GameServer;
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;

namespace Tarnwick.Bench.Net;

/// <summary>
/// Messages to the dev game server's echo and back, in batches: through the whole client (send cache,
/// framing, the per-frame pump, the codec, the dispatch queue, the message callback) against a bare
/// ClientWebSocket doing the same. Goal: the client reaches at least 0.8 of the bare loop's messages a second.
/// </summary>
public class EchoRoundTripBenchmarks
{
    const int Batch = 200;
    static readonly byte[] Body = new byte[256];

    DevServerHost _server = null!;
    string _url = null!;
    EngineHost _host = null!;
    WebSocketClient _client = null!;
    ClientWebSocket _bare = null!;
    byte[] _frame = null!;
    readonly byte[] _receive = new byte[64 * 1024];
    int _received;
    readonly SemaphoreSlim _arrived = new(0);

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToStderr = false;
        var game = new GameServerModule();
        _server = DevServerHost.StartAsync(new DevServerOptions(), game).GetAwaiter().GetResult();
        _url = game.WebSocketUri(_server.BaseUri).ToString();
        _frame = new byte[Body.Length + 8];
        BinaryPrimitives.WriteInt32BigEndian(_frame, Body.Length);
        BinaryPrimitives.WriteInt32BigEndian(_frame.AsSpan(4), GameMessageIds.Echo);

        _bare = new ClientWebSocket();
        _bare.ConnectAsync(new Uri(_url), CancellationToken.None).GetAwaiter().GetResult();

        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(), Backend = new HeadlessBackend() });
        _client = WebSocketClient.Instance;
        bool open = false;
        _client.Run(_url, (_, _) => _received++, state => open |= state == "Success");
        while (!open) _host.RunFrames(1);
        _client.Connection!.MessageQueued += () => _arrived.Release();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    // The engine host owns this thread's synchronization context, which only its frames drain:
    // the bare loop must not resume on it.
    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public async Task BareClientWebSocket()
    {
        for (int i = 0; i < Batch; i++)
            await _bare.SendAsync(_frame, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
        for (int got = 0; got < Batch;)
        {
            var r = await _bare.ReceiveAsync(_receive, CancellationToken.None).ConfigureAwait(false);
            if (r.EndOfMessage) got++;
        }
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public void WholeClient()
    {
        _received = 0;
        for (int i = 0; i < Batch; i++) _client.Send(GameMessageIds.Echo, Body);
        // A frame loop with nothing to do waits (as for the display) instead of spinning and taking
        // the processor from the sockets; a message arriving wakes it.
        while (_received < Batch)
        {
            if (_client.Connection!.QueuedMessages == 0) _arrived.Wait(100);
            _host.RunFrames(1);
        }
    }
}
