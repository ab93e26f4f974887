namespace Tarnwick.DevServer;

/// <summary>Runs the dev server from the command line until Ctrl+C or end of input.</summary>
public static class DevServerProgram
{
    public const string Usage =
        "usage: Tarnwick.DevServer [--port N] [--modules a,b] [module options]\n" +
        "  --port N        port on 127.0.0.1 (default: chosen by the system)\n" +
        "  --modules a,b   modules to run (default: every module whose options are given)\n";

    public static async Task<int> RunAsync(string[] args, IReadOnlyDictionary<string, DevServerModuleEntry> modules)
    {
        DevServerCommandLine cli;
        var chosen = new List<IDevServerModule>();
        try
        {
            cli = DevServerCommandLine.Parse(args);
            if (cli.Has("help")) { Console.Out.Write(Usage + Options(modules)); return 0; }
            var names = cli.Modules ?? modules.Where(m => m.Value.Option == null || cli.Has(m.Value.Option)).Select(m => m.Key).ToList();
            foreach (var name in names)
            {
                if (!modules.TryGetValue(name, out var entry)) throw new ArgumentException($"unknown module '{name}'");
                chosen.Add(entry.Create(cli));
            }
            if (chosen.Count == 0) throw new ArgumentException("no module to run");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("Tarnwick.DevServer: " + e.Message);
            Console.Error.Write(Usage + Options(modules));
            return 2;
        }

        await using var host = await DevServerHost.StartAsync(new DevServerOptions { Port = cli.Port }, [.. chosen]).ConfigureAwait(false);
        await WarmUpAsync(host.BaseUri).ConfigureAwait(false);
        // The first line of output is the address: scripts that start the server read it.
        Console.Out.WriteLine(host.BaseUri.ToString());
        Console.Out.Flush();
        // The host's own console lifetime turns SIGTERM and Ctrl+C into a stop request.
        var stop = new TaskCompletionSource();
        host.Stopping.Register(() => stop.TrySetResult());
        await stop.Task.ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// The first request through a fresh server is slow (routing and the middleware are built on first use):
    /// make it before the address is announced, so that the game started next is not the one that waits.
    /// </summary>
    static async Task WarmUpAsync(Uri root)
    {
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            using var answer = await client.GetAsync(new Uri(root, "dev/warm-up")).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { /* a server that cannot answer shows it to its first client */ }
    }

    static string Options(IReadOnlyDictionary<string, DevServerModuleEntry> modules) =>
        string.Concat(modules.Select(m => $"  module {m.Key}: {m.Value.Help}\n"));
}
