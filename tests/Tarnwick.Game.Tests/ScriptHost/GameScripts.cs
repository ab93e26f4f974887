/*
 * Holds Lua source for the script host tests as string constants, which they join by plain
 * concatenation into an entry module. Tables can also stand before a smaller main of a test's own.
 */
namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>Entry modules meeting the script contract, and ways of breaking it.</summary>
public static class GameScripts
{
    /// <summary>
    /// Each text differs by language, so a switch is visible: "pair" with 3 and 5 gives "3/5" or "3
    /// of 5".
    /// </summary>
    public const string Tables = """
        ConfigManager = { CfgLanguagefont = { { id = 1, zh_font = "zh_first", en_font = "en_first" },
                                              { id = 2, zh_font = "zh_second", en_font = "en_second" },
                                              { id = 3, zh_font = "zh_third", en_font = "en_third" } } }
        LocalManager = { languageTab = {
          common = { { id = "hello", zh_cn = "你好 {0}", en_us = "Hello {0}" }, { id = "pair", zh_cn = "{0}/{1}", en_us = "{0} of {1}" } },
        } }
        """;

    /// <summary>
    /// Running this chunk again in the same Lua state raises runs, while frames starts again from
    /// zero.
    /// </summary>
    public const string Main = Tables + """
        main = {}
        runs = (runs or 0) + 1
        frames = { update = 0, fixed = 0, late = 0 }
        function main.init(nothing, launcher, serverId)
          inits = (inits or 0) + 1
          seen = { count = select("#", nothing, launcher, serverId), nothing = nothing, launcher = launcher, serverId = serverId,
                   math = math.type(serverId) }
          LocalManager.languageTab = {}      -- read before init: the host must still know "hello"
        end
        function Update() frames.update = frames.update + 1 end
        function FixedUpdate() frames.fixed = frames.fixed + 1 end
        function LateUpdate() frames.late = frames.late + 1 end
        """;
}
