using Tarnwick.DevServer;
using Tarnwick.DevServer.GameServer;

namespace Tarnwick.Platform.Tests.Net;

/// <summary>A dev server with only the game server, on 127.0.0.1 and a port the system picks.</summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    public GameServerModule Game { get; } = new();

    public DevServerHost Host { get; private set; } = null!;

    public string Url => Game.WebSocketUri(Host.BaseUri).ToString();

    public async Task InitializeAsync() => Host = await DevServerHost.StartAsync(new DevServerOptions(), Game);

    public async Task DisposeAsync() => await Host.DisposeAsync();
}
