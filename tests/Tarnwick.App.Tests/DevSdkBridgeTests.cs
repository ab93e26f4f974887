/*
 * Starts a dev server and connects a desktop bridge to it, then checks that an SDK call made at
 * once still arrives with its arguments.
 */
using Tarnwick.DevServer;
using Tarnwick.DevServer.Sdk;
using Tarnwick.Platform.Android;

namespace Tarnwick.App.Tests;

public sealed class DevSdkBridgeTests
{
    [Fact]
    public async Task A_call_made_right_after_the_start_reaches_the_dev_server()
    {
        var sdk = new SdkBridgeModule();
        await using var server = await DevServerHost.StartAsync(new DevServerOptions(), sdk);
        var bridge = new DesktopActivityBridge();

        using var devSdk = DevSdkBridge.Start(server.BaseUri, bridge);
        // The boot's first frame asks the SDK to initialise before any connection could be open.
        bridge.CallStatic("com.qhm.game.GameActivity", "initSdk", ["SdkReceiveHandler"]);

        // Delivery is asynchronous; the limit turns a lost call into a TimeoutException instead of
        // a hang.
        var call = await sdk.Calls.WaitForAsync(c => c.Method == "initSdk").WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(["SdkReceiveHandler"], call.Args);
    }
}
