using Tarnwick.DevServer;
using Tarnwick.DevServer.Cdn;

// One line per module: its name, the option that turns it on, its help, how it is made.
var modules = new Dictionary<string, DevServerModuleEntry>(StringComparer.OrdinalIgnoreCase)
{
    ["cdn"] = new("cdn", "--cdn DIR serves the folder DIR (a built CDN folder) at /", c => new CdnModule(c.Require("cdn"))),
};

return await DevServerProgram.RunAsync(args, modules);
