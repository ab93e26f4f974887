/*
 * Fills a table of the modules the dev server can run, looked up by name without regard to case,
 * and hands it to DevServerProgram.RunAsync with the arguments. Each entry holds a factory, so
 * building the table creates no module. The factories parse numbers with the invariant culture, so
 * `--game 2.5` means two and a half seconds whatever the machine's locale.
 */
using Tarnwick.DevServer;
using Tarnwick.DevServer.Analytics;
using Tarnwick.DevServer.Cdn;
using Tarnwick.DevServer.GameServer;
using Tarnwick.DevServer.Sdk;

// One line per module: its name, the option that turns it on, its help, how it is made.
var modules = new Dictionary<string, DevServerModuleEntry>(StringComparer.OrdinalIgnoreCase)
{
    ["cdn"] = new("cdn", "--cdn DIR serves the folder DIR (a built CDN folder) at /; --cdn-rate BYTES sends each answer at BYTES per second, as a slow line",
        c => new CdnModule(c.Require("cdn")) { BytesPerSecond = c.Get("cdn-rate") is { } r ? long.Parse(r, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture) : 0 }),
    ["game"] = new("game", "--game [SECONDS] runs the game server's WebSocket at /game (a server push every SECONDS, default 10)",
        c => new GameServerModule("/game", TimeSpan.FromSeconds(c.Get("game") is { } s ? double.Parse(s, System.Globalization.CultureInfo.InvariantCulture) : 10))),
    ["analytics"] = new(null, "records every request under /analytics/ and prints it; GET /dev/analytics lists them", _ => new AnalyticsModule(Console.Out)),
    ["sdk"] = new(null, "plays the operator SDK by hand: the app connects to /dev/sdk/bridge; POST /dev/sdk/send/<callback> with the text as body", _ => new SdkBridgeModule(Console.Out)),
};

// The number RunAsync yields becomes the exit code of the process.
return await DevServerProgram.RunAsync(args, modules);
