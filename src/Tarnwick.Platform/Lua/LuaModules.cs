using Tarnwick.Platform.Lua.Pb;

namespace Tarnwick.Platform.Lua;

/// <summary>The built-in modules of every runtime, by the names the scripts require them.</summary>
internal static class LuaModules
{
    public static IEnumerable<(string Name, IReadOnlyDictionary<string, IScriptCallable> Functions)> Create()
    {
        var socket = SocketModule.Functions();
        yield return ("socket.core", socket);
        yield return ("socket", socket);
        yield return ("pb", new PbModule().Functions());
    }
}
