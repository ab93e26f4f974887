using Tarnwick.DevServer;
using Tarnwick.DevServer.GameServer;

namespace Tarnwick.Game.Tests.Net;

/// <summary>The dev server with its game server on 127.0.0.1, one per test class.</summary>
public sealed class GameServerFixture : IAsyncLifetime
{
    public GameServerModule Game { get; } = new();

    public DevServerHost Server { get; private set; } = null!;

    public string Url => Game.WebSocketUri(Server.BaseUri).ToString();

    public async Task InitializeAsync() => Server = await DevServerHost.StartAsync(new DevServerOptions(), Game);

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
