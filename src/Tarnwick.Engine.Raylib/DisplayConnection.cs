using System.Net.Sockets;

namespace Tarnwick.Engine.Raylib;

/// <summary>
/// Whether the X server takes a connection right now. Opening a window on a server that refuses one does not
/// fail cleanly: the window layer goes on to set up GL that was never loaded and the process dies in it. A
/// busy server now and then refuses (its queue of new connections full), so the window asks this first, just
/// before it opens.
/// </summary>
static class DisplayConnection
{
    static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// False when the local display named by DISPLAY refuses a connection or hangs up without answering its
    /// first request; true when it answers (even if only to say the request lacks authorisation: it is there),
    /// when it is slow to, and for displays that are not local X ones, which the window layer opens its own way.
    /// It asks at the protocol's level, through a socket of its own: the X client library used in this process
    /// beside the window layer leaves the next window's connection failing.
    /// </summary>
    public static bool Answers()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !display.StartsWith(':')) return true;
        string path = $"/tmp/.X11-unix/X{display[1..].Split('.')[0]}";
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) { ReceiveTimeout = (int)ReplyWait.TotalMilliseconds };
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            // The connection set-up: byte order, protocol 11.0, no authorisation. Any reply is the server's.
            socket.Send([BitConverter.IsLittleEndian ? (byte)'l' : (byte)'B', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            return socket.Receive(new byte[1]) == 1;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut) { return true; }
        catch (SocketException) { return false; }
    }
}
