/*
 * Starts the app as a separate process against a Unix socket that accepts each X connection and
 * closes it at once, then checks for exit code 1 and the reason in the output. The nested display
 * claims a free display number and runs its accept loop in the background until Dispose closes the
 * socket. The loop counts what it turned away, and the test reads that count to prove the app
 * really reached this socket.
 */
using System.Net.Sockets;

namespace Tarnwick.EndToEnd.Tests;

/// <summary>
/// A windowed start on a display that refuses every connection, as a busy X server now and then does: the
/// app must end with the reason and a non-zero exit, never die in the window layer.
/// </summary>
public sealed class RefusedDisplayTests
{
    [Fact]
    public async Task A_display_that_refuses_the_connection_fails_the_boot_with_the_reason()
    {
        // On other systems the test returns here and so counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        using var display = RefusingDisplay.Open();
        string data = Directory.CreateTempSubdirectory("tarnwick-refused-").FullName;
        try
        {
            string settings = Path.Combine(data, "settings.json");
            File.WriteAllText(settings, $$"""{ "dataFolder": "{{data}}" }""");
            using var app = AppProcess.Start(new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = "" },
                "--content", Tarnwick.Testing.RepositoryPaths.Content, "--settings", settings, "--quit-after-boot");
            await app.WaitForExitAsync(TimeSpan.FromSeconds(90));
            string output = string.Join('\n', app.Lines.Select(l => l.Line));
            Assert.True(app.ExitCode == 1, $"exit code {app.ExitCode}:\n{output}");
            Assert.Contains($"Tarnwick: boot failed: the window could not be created: the display {display.Name} refused the connection", output);
            Assert.True(display.Refused >= 1, "the app never asked the display");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>An X display socket that takes each connection and closes it at once.</summary>
    sealed class RefusingDisplay : IDisposable
    {
        readonly Socket _socket;
        readonly string _path;
        int _refused;

        RefusingDisplay(Socket socket, string path, string name)
        {
            _socket = socket;
            _path = path;
            Name = name;
            // Started last, because the loop reads _socket from another thread.
            _ = Task.Run(Refuse);
        }

        public string Name { get; }
        /// <summary>
        /// The accept loop raises the count on its own thread while the test reads it, hence
        /// Interlocked there and Volatile here.
        /// </summary>
        public int Refused => Volatile.Read(ref _refused);

        public static RefusingDisplay Open()
        {
            Directory.CreateDirectory("/tmp/.X11-unix");
            // Starts between 700 and 899 and counts up until a number can be bound: if X750
            // exists, X751 is tried and the name becomes ":751".
            for (int n = 700 + Random.Shared.Next(200); ; n++)
            {
                string path = $"/tmp/.X11-unix/X{n}";
                if (File.Exists(path)) continue;
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                try
                {
                    socket.Bind(new UnixDomainSocketEndPoint(path));
                    socket.Listen(16);
                    return new RefusingDisplay(socket, path, $":{n}");
                }
                catch (SocketException)
                {
                    // Another process can take the path between the Exists check and Bind; the
                    // loop then moves on to the next number.
                    socket.Dispose();
                }
            }
        }

        async Task Refuse()
        {
            try
            {
                while (true)
                {
                    using var client = await _socket.AcceptAsync();
                    // Counted before the using closes the client, so a refusal the app has seen is
                    // already in the count.
                    Interlocked.Increment(ref _refused);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        }

        public void Dispose()
        {
            // Closing the socket makes the pending accept throw, which is how Refuse ends.
            _socket.Dispose();
            try { File.Delete(_path); } catch (IOException) { }
        }
    }
}
