using Tarnwick.Engine;
using Tarnwick.Platform.Android;
using Tarnwick.Platform.Settings;

namespace Tarnwick.App;

/// <summary>
/// When the installation names a dev server ("sdkDevServer"), the desktop activity bridge reports its
/// calls there and the SDK answers a person sends come back to "SdkReceiveHandler" on the main thread.
/// Without the setting the bridge only logs and records: nothing ever answers by itself.
/// </summary>
sealed class DevSdkBridge : IDisposable
{
    public const string Setting = "sdkDevServer";

    readonly Task<DevSdkChannel?> _connecting;

    DevSdkBridge(Task<DevSdkChannel?> connecting) => _connecting = connecting;

    public static DevSdkBridge? Start()
    {
        string address = InstallationSettings.Current.GetString(Setting);
        if (address.Length == 0) return null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var server))
        {
            Log.Warning($"Setting '{Setting}' is not an absolute URL; the dev SDK channel is off");
            return null;
        }
        if (ActivityBridge.Current is not DesktopActivityBridge bridge)
        {
            bridge = new DesktopActivityBridge();
            ActivityBridge.Current = bridge;
        }
        return Start(server, bridge);
    }

    // The channel listens to the bridge from inside this call (so no call of the boot is missed); the
    // connecting, and the network stack's start that comes with it, happen on the pool.
    internal static DevSdkBridge Start(Uri server, DesktopActivityBridge bridge)
    {
        var channel = DevSdkChannel.Listen(bridge, SdkReceiveHandler.MessageNames,
            (method, text) => SceneMessages.Post(SDKDefine.SDK_RECEIVE_MESSAGE_OBJ_NAME, method, text));
        return new(Task.Run(() => OpenAsync(channel, server)));
    }

    static async Task<DevSdkChannel?> OpenAsync(DevSdkChannel channel, Uri server)
    {
        try
        {
            await channel.OpenAsync(server).ConfigureAwait(false);
            return channel;
        }
        catch (Exception e) when (e is ArgumentException or System.Net.WebSockets.WebSocketException or HttpRequestException or OperationCanceledException)
        {
            Log.Warning("dev SDK channel: could not connect to " + server + ": " + e.Message);
            await channel.DisposeAsync().ConfigureAwait(false);
            return null;
        }
    }

    public void Dispose()
    {
        if (!_connecting.Wait(TimeSpan.FromSeconds(5)) || _connecting.GetAwaiter().GetResult() is not { } channel) return;
        channel.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }
}
