/*
 * Runs the app headless against a dev server and answers its SDK initialisation with an HTTP post,
 * as a person would. The server starts first because its address goes into the app's settings
 * file. The app then runs on a pool thread while the test waits for it to connect, posts the
 * answer and waits for a clean exit code.
 */
using System.Net;
using Tarnwick.App;
using Tarnwick.DevServer;
using Tarnwick.DevServer.Sdk;
using Tarnwick.Testing;

namespace Tarnwick.EndToEnd.Tests.Sdk;

public sealed class DevSdkBridgeTests : IAsyncLifetime
{
    readonly SdkBridgeModule _sdk = new();
    readonly HttpClient _http = new();
    readonly string _data = Directory.CreateTempSubdirectory("tarnwick-e2e-sdk-").FullName;
    DevServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await DevServerHost.StartAsync(new DevServerOptions(), _sdk);
        _http.BaseAddress = _server.BaseUri;
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_callback_sent_by_hand_reaches_the_running_game()
    {
        string settings = Path.Combine(_data, "settings.json");
        // Backslashes in the folder path would start escapes in JSON, so they become forward
        // slashes.
        File.WriteAllText(settings, $$"""{ "dataFolder": "{{_data.Replace("\\", "/")}}", "sdkDevServer": "{{_server.BaseUri}}" }""");
        var runner = new AppRunner(AppOptions.Parse(["--headless", "--frames", "100000", "--content", RepositoryPaths.Content, "--settings", settings]))
        {
            // Runs until the hand-sent answer has reached the game's receiver.
            AfterFrame = _ => !SdkManager.Instance.IsInit,
        };

        var run = Task.Run(runner.Run);
        // The answer is posted only once the app is connected, as before that there is no app to
        // receive it.
        await _sdk.WaitForConnectedAppsAsync(n => n == 1).WaitAsync(TimeSpan.FromMinutes(1));
        using var sent = await _http.PostAsync("dev/sdk/send/SdkInitResult", new StringContent("true"));

        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromMinutes(1)));
        // A count back at zero shows that the app's connection went away with its exit.
        await _sdk.WaitForConnectedAppsAsync(n => n == 0).WaitAsync(TimeSpan.FromMinutes(1));
    }
}
