namespace Tarnwick.DevServer;

/// <summary>
/// How the command line makes one module. <paramref name="Option"/> names the option whose presence
/// turns the module on when "--modules" is not given (null: always on).
/// </summary>
public sealed record DevServerModuleEntry(string? Option, string Help, Func<DevServerCommandLine, IDevServerModule> Create);
