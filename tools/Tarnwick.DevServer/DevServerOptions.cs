namespace Tarnwick.DevServer;

/// <summary>How the dev server listens. It only ever binds the loopback address.</summary>
public sealed class DevServerOptions
{
    /// <summary>TCP port on 127.0.0.1; 0 lets the operating system choose (tests always use 0).</summary>
    public int Port { get; init; }
}
