namespace Tarnwick.EndToEnd.Tests;

/// <summary>Small script sets that report what the host gave them through the log ("e2e:" lines).</summary>
public static class FixtureScripts
{
    public static string Get(string module) => module switch
    {
        "Main/main" => MainRecorder,
        _ => $"return {{ name = \"{module}\" }}",
    };

    /// <summary>Records main.init's arguments and counts per-frame calls.</summary>
    public const string MainRecorder = """
        ConfigManager = { CfgLanguagefont = { { id = 1, zh_font = "DroidSansFallbackFull", en_font = "DejaVuSans" } } }
        LocalManager = { languageTab = { common = { { id = "hello", zh_cn = "你好", en_us = "Hello" } } } }
        main = {}
        local updates = 0
        function main.init(first, launcher, serverId)
            CS.Util.Log("e2e:init:" .. tostring(first) .. ":" .. tostring(launcher ~= nil) .. ":" .. tostring(serverId))
        end
        function Update()
            updates = updates + 1
            if updates == 3 then CS.Util.Log("e2e:update:3") end
        end
        function FixedUpdate() end
        function LateUpdate() end
        """;
}
