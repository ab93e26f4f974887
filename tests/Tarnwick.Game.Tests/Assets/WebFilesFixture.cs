/*
 * Serves a temporary folder through the dev server's CDN module for tests that download files. The
 * module exists from construction, but Server, and with it Root and Url, can be used only after
 * InitializeAsync, which xUnit awaits before the first test. The files are written before the
 * server starts, and the server is stopped before the folder is deleted.
 */
using System.IO.Compression;
using System.Text;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;
using Tarnwick.Engine.Audio;
using Tarnwick.Engine.Imaging;

namespace Tarnwick.Game.Tests.Assets;

/// <summary>The dev server's CDN module on a folder of downloads: a text, a tone, a picture, a bundle and some data.</summary>
public sealed class WebFilesFixture : IAsyncLifetime
{
    readonly string _folder = Directory.CreateTempSubdirectory("tarnwick-web-").FullName;

    public WebFilesFixture() => Cdn = new CdnModule(_folder, "/cdn");

    public CdnModule Cdn { get; }
    public DevServerHost Server { get; private set; } = null!;
    public string Root => new Uri(Server.BaseUri, "cdn/").ToString();
    public string Url(string file) => Root + file;
    /// <summary>
    /// The cast keeps the low byte, so index 20 gives 260 and is stored as 4.
    /// </summary>
    public byte[] Data { get; } = Enumerable.Range(0, 20000).Select(i => (byte)(i * 13)).ToArray();

    public void Write(string file, byte[] bytes)
    {
        string full = Path.Combine(_folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public async Task InitializeAsync()
    {
        Write("note.txt", Encoding.UTF8.GetBytes("你好, web"));
        Write("tone.wav", WavEncoder.Tone(440, 0.25f, sampleRate: 8000));
        Write("pic.png", PngEncoder.Encode(2, 2, new byte[16]));
        Write("data.bin", Data);
        var bundle = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before ToArray;
        // the last argument keeps the stream open after that.
        using (var zip = new ZipArchive(bundle, ZipArchiveMode.Create, true))
        using (var s = zip.CreateEntry("Assets/AssetsPackage/a.txt").Open()) s.Write("A"u8);
        Write("ui.bundle", bundle.ToArray());
        // The first byte is the file's number, so a test can tell the files apart by content.
        for (int i = 0; i < 10; i++) Write($"ab/file{i}.bin", [(byte)i, 1, 2, 3]);
        Server = await DevServerHost.StartAsync(new DevServerOptions(), Cdn);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
