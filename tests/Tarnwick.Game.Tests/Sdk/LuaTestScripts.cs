using Tarnwick.Engine;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Game.Tests.Sdk;

/// <summary>
/// A real Lua runtime with the SDK classes registered and game scripts that record every SDK
/// callback in the global list "calls". LoginReceive also notes how many routines (posts) were
/// running when it was told, and fails for the text "fail".
/// </summary>
sealed class LuaTestScripts : IDisposable
{
    const string Script = """
        calls = {}
        local function record(s) calls[#calls + 1] = s end
        SDKManager = {
          LoginReceive = function(msg)
            record("SDKManager.LoginReceive(" .. msg .. ")@" .. CS.SdkProbe.Routines())
            if msg == "fail" then error("script failed") end
          end,
          PaySuccessCallBack = function(msg) record("SDKManager.PaySuccessCallBack(" .. msg .. ")") end,
        }
        Tools = { ChangeServers = function(...) record("Tools.ChangeServers(" .. select("#", ...) .. ")") end }
        """;

    public LuaTestScripts()
    {
        Runtime = new LuaRuntime(SdkScriptClasses.Register(new LuaClassRegistry()).Register(typeof(SdkProbe), "SdkProbe"));
        Runtime.DoString(Script);
    }

    public LuaRuntime Runtime { get; }

    public IReadOnlyList<string> Calls
    {
        get
        {
            using var calls = (ScriptTable)Runtime.Globals.Get("calls")!;
            var list = new List<string>();
            for (long i = 1; i <= calls.Length; i++) list.Add((string)calls.Get(i)!);
            return list;
        }
    }

    public void Dispose() => Runtime.Dispose();

    public static class SdkProbe
    {
        public static int Routines() => EngineHost.Current?.Routines.Count ?? -1;
    }
}
