using System.Text;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;
using Tarnwick.DevServer.GameServer;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Game.Tests.Net;

/// <summary>The dev server with files under "/files" (a PNG and a JPEG picture, a text, a data file) and the game server's HTTP API.</summary>
public sealed class HttpServerFixture : IAsyncLifetime
{
    readonly string _folder = Directory.CreateTempSubdirectory("tarnwick-http-").FullName;

    public HttpServerFixture()
    {
        Files = new CdnModule(_folder, "/files");
    }

    public GameServerModule Game { get; } = new();
    public CdnModule Files { get; }

    /// <summary>The folder served under "/files".</summary>
    public string Folder => _folder;
    public DevServerHost Server { get; private set; } = null!;

    // 4 x 3 pixels, top row red, the rest blue.
    public byte[] Picture { get; } = PngEncoder.Encode(4, 3, [.. Enumerable.Range(0, 12).SelectMany(i => i < 4 ? new byte[] { 255, 0, 0, 255 } : [0, 0, 255, 255])]);
    public byte[] Data { get; } = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();

    public string Url(string path) => new Uri(Server.BaseUri, path).ToString();

    public async Task InitializeAsync()
    {
        File.WriteAllBytes(Path.Combine(_folder, "picture.png"), Picture);
        File.WriteAllBytes(Path.Combine(_folder, "picture.jpg"), Tarnwick.Testing.Imaging.PictureSamples.Get("jpg"));
        File.WriteAllBytes(Path.Combine(_folder, "data.bin"), Data);
        File.WriteAllText(Path.Combine(_folder, "note.txt"), "not an image", Encoding.UTF8);
        Server = await DevServerHost.StartAsync(new DevServerOptions(), Game, Files);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
