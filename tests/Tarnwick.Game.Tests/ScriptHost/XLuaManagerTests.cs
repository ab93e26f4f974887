/*
 * Pins down the contract between XLuaManager and the game's scripts: how modules are found, what
 * entry demands of Main/main, how the frame functions and language texts behave, and how the
 * runtime ends. Scripts are given as a dictionary of key and source, EnterGame or ReLoginGame
 * loads them, and Lua globals are read back with Run to see what happened. Entry requires the
 * module, reads the font and language tables, calls main.init and then binds the frame functions.
 * The host is reached through XLuaManager.Instance, so after it is destroyed the next access gives
 * a new one.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Game.Tests.ScriptHost;

public sealed class XLuaManagerTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The names are pasted into a Lua string literal, where two backslashes stand for one. Dots
    /// become slashes as well, so "cfg.v1.2" is looked up as cfg/v1/2 and misses the key cfg/v1.2.
    /// </summary>
    public static TheoryData<string, string, string?> LoaderKeys => new()
    {
        // dictionary key, name required, what the module returns (null: not found)
        { "a/b/c", "a.b.c", "a/b/c" },
        { "a/b/c", @"a\\b\\c", "a/b/c" },
        { "a/b/c", @"a.b\\c", "a/b/c" },
        { "Main/main", "Main.main", "Main/main" },
        { "x/y", "x.z", null },
        { "cfg/v1.2", "cfg.v1.2", null }, // a key with a dot can never be asked for
    };

    [Theory]
    [MemberData(nameof(LoaderKeys))]
    public void Modules_load_by_key_with_dots_and_backslashes_as_slashes(string key, string name, string? loaded)
    {
        _f.Scripts((key, "return select(2, ...)")); // the loader data: the key the chunk is named after
        if (loaded != null)
            Assert.Equal(loaded, _f.Run($"return require('{name}')"));
        else
            Assert.Contains($"module '{name.Replace(@"\\", @"\")}' not found", Assert.Throws<LuaScriptException>(() => _f.Run($"return require('{name}')")).Message);
    }

    [Fact]
    public void The_loader_writes_the_key_back_as_the_name()
    {
        _f.Scripts(("a/b/c", "x = 1"));
        // The name mixes both separators and is passed by ref, so the caller sees the key that was
        // used in the end.
        string name = @"a\b.c";
        Assert.NotNull(_f.Host.LuaScriptLoader(ref name));
        Assert.Equal("a/b/c", name);
        Assert.Equal("p/q", XLuaManager.RegularPath(@"p\q"));
    }

    [Fact]
    public void A_script_with_a_byte_order_mark_loads()
    {
        // The three leading bytes are the UTF-8 byte order mark, which is not Lua source and must
        // not reach the compiler. The asset is called "main", yet the module is found by its
        // dictionary key.
        _f.Host.NewTextAsset = new() { ["Main/main"] = new TextAsset("main", [0xEF, 0xBB, 0xBF, .. "return 'fine'"u8.ToArray()]) };
        Assert.Equal("fine", _f.Run("return require('Main.main')"));
    }

    [Fact]
    public void Entry_runs_the_module_reads_the_tables_then_calls_init_and_binds_the_frame_functions()
    {
        _f.Scripts(("Main/main", GameScripts.Main));
        _f.Host.EnterGame(_f.Launcher);
        Assert.True(_f.Host.IsGameStarted);
        // init receives three arguments, a nil among them, and a plain entry passes -1 as the
        // server id. It must arrive as a Lua integer, not a float.
        Assert.Equal(true, _f.Run("return seen.count == 3 and seen.nothing == nil and seen.serverId == -1 and seen.math == 'integer'"));
        Assert.Equal(true, _f.Run("return seen.launcher.Name == 'GameLancher'"));
        Assert.Equal("Hello 5", ReadIn(SystemLanguage.English, "hello", "5")); // read before init emptied the table
        Assert.Equal(("zh_first", "en_first"), (_f.Host.FontData!.zh_font, _f.Host.FontData.en_font));

        _f.Test.Host.Advance(0.1);
        // Update and LateUpdate run in step, once per frame, so their counts match. The fixed
        // function follows its own time step and is checked against a lower bound.
        Assert.Equal(true, _f.Run("return frames.update > 0 and frames.update == frames.late and frames.fixed >= 4"));
    }

    [Fact]
    public void Entering_again_keeps_the_loaded_module_but_reads_and_inits_again()
    {
        _f.Scripts(("Main/main", GameScripts.Main));
        _f.Host.EnterGame(_f.Launcher);
        _f.Host.ReLoginGame(_f.Launcher, 7);
        // Lua's require caches a module within one runtime, so its body runs once while init runs
        // for both entries. A fresh run of the body would need a new host.
        Assert.Equal(true, _f.Run("return runs == 1 and inits == 2 and seen.serverId == 7"));
    }

    /// <summary>
    /// Most rows take the complete tables and then overwrite one global, so a single demand fails
    /// at a time and the message names it.
    /// </summary>
    public static TheoryData<string, string> BrokenEntries => new()
    {
        { "error('main broke')", "main broke" },
        { GameScripts.Tables + "main = nil", "no global table 'main'" },
        { GameScripts.Tables + "main = {}", "no function 'init'" },
        { GameScripts.Tables + "ConfigManager = nil main = { init = function() end }", "no global table 'ConfigManager'" },
        { GameScripts.Tables + "ConfigManager = {} main = { init = function() end }", "no table 'CfgLanguagefont'" },
        { GameScripts.Tables + "LocalManager = nil main = { init = function() end }", "no global table 'LocalManager'" },
        { GameScripts.Tables + "LocalManager = {} main = { init = function() end }", "no table 'languageTab'" },
        { GameScripts.Tables + "main = { init = function() error('init broke') end }", "init broke" },
    };

    [Theory]
    [MemberData(nameof(BrokenEntries))]
    public void A_broken_entry_stops_with_an_error_and_no_frame_function_runs(string source, string message)
    {
        // Update is defined behind the broken source, so if it were bound in spite of the error,
        // the frames below would set "updated".
        _f.Scripts(("Main/main", source + "\nfunction Update() updated = true end"));
        // Record.Exception takes whatever type is thrown, since the rows fail in different ways.
        // If nothing is thrown, the message is null and the next assertion fails.
        var e = Record.Exception(() => _f.Host.EnterGame(_f.Launcher));
        Assert.Contains(message, e?.Message);
        Assert.False(_f.Host.IsGameStarted);
        _f.Test.Host.RunFrames(2);
        Assert.Null(_f.Run("return updated"));
    }

    [Fact]
    public void A_missing_entry_module_is_a_not_found_error()
    {
        // No scripts were installed, so the failure comes from the require of the entry module
        // itself.
        var e = Assert.Throws<LuaScriptException>(() => _f.Host.EnterGame(_f.Launcher));
        Assert.Contains("module 'Main.main' not found", e.Message);
    }

    [Fact]
    public void A_failing_Update_is_logged_with_its_traceback_and_called_again_next_frame()
    {
        _f.Scripts(("Main/main", GameScripts.Tables + """
            main = { init = function() end }
            calls = 0
            function Update() calls = calls + 1 error("bad frame " .. calls) end
            """));
        int line = GameScripts.Tables.Split('\n').Length + 2;
        _f.Host.EnterGame(_f.Launcher);
        _f.Test.Host.RunFrames(3);
        // Three calls in three frames show that an error does not unbind the function. Lua
        // integers arrive as long, hence 3L.
        Assert.Equal(3L, _f.Run("return calls"));
        var errors = _f.Test.Errors.Where(m => m.StartsWith("Lua Update: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains($"Main/main:{line}: bad frame 1", errors[0]);
        Assert.Contains("stack traceback:", errors[0]);
    }

    [Fact]
    public void Only_the_frame_functions_the_scripts_define_are_called()
    {
        _f.Scripts(("Main/main", GameScripts.Tables + "main = { init = function() end } n = 0 function Update() n = n + 1 end"));
        _f.Host.EnterGame(_f.Launcher);
        _f.Test.Host.RunFrames(2);
        Assert.Equal(2L, _f.Run("return n"));
        // LateUpdate and FixedUpdate are not defined here, and their absence must not be logged as
        // a script error.
        Assert.DoesNotContain(_f.Test.Errors, m => m.StartsWith("Lua ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_language_table_keeps_the_first_of_duplicate_ids_and_takes_groups_under_any_key()
    {
        // The groups sit under a number and a string key, and one holds entries that are no usable
        // records: a plain string and a table without an id. Those are skipped without stopping
        // the read.
        _f.Scripts(("Main/main", """
            ConfigManager = { CfgLanguagefont = {} }
            LocalManager = { languageTab = {
              [1] = { { id = "dup", zh_cn = "first", en_us = "first" } },
              b = { { id = "dup", zh_cn = "second", en_us = "second" }, "not a record", { zh_cn = "no id" }, { id = 42, zh_cn = "number id" } },
            } }
            main = { init = function() end }
            """));
        _f.Host.EnterGame(_f.Launcher);
        Assert.Null(_f.Host.FontData); // an empty font table leaves it as it was
        // Lua does not promise an order for walking a table, so the test asks next which group
        // comes first instead of assuming it is [1].
        var firstMet = _f.Run("local _, group = next(LocalManager.languageTab) return group[1].zh_cn");
        Assert.Equal(firstMet, ReadIn(SystemLanguage.ChineseSimplified, "dup"));
        Assert.Single(_f.Test.Errors, m => m == "已经包含ID:dup");
        // A numeric id is stored as text, so 42 is found under "42".
        Assert.Equal("number id", ReadIn(SystemLanguage.ChineseSimplified, "42"));
    }

    /// <summary>
    /// Traditional Chinese reads the same Chinese text as simplified. Empty or null arguments skip
    /// the formatting and leave {0} standing, an unknown id comes back as itself, and a null id
    /// gives null.
    /// </summary>
    public static TheoryData<SystemLanguage, string?, string[]?, string?> Lookups => new()
    {
        { SystemLanguage.English, "hello", ["5"], "Hello 5" },
        { SystemLanguage.ChineseTraditional, "hello", ["5"], "你好 5" },
        { SystemLanguage.ChineseSimplified, "pair", ["3", "5"], "3/5" },
        { SystemLanguage.English, "hello", [], "Hello {0}" },
        { SystemLanguage.English, "hello", null, "Hello {0}" },
        { SystemLanguage.English, "nothing", [], "nothing" },
        { SystemLanguage.English, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Texts_are_looked_up_in_the_current_language(SystemLanguage language, string? id, string[]? args, string? expected)
    {
        _f.Scripts(("Main/main", GameScripts.Tables + "main = { init = function() end }"));
        _f.Host.EnterGame(_f.Launcher);
        Assert.Equal(expected, ReadIn(language, id, args));
    }

    [Fact]
    public void Before_entry_every_id_reads_as_itself_and_bad_placeholders_are_the_callers_error()
    {
        // With no language table read yet, the id is returned and the argument is ignored.
        Assert.Equal("hello", _f.Host.ReadLanguageById("hello", ["x"]));
        _f.Scripts(("Main/main", GameScripts.Tables + "main = { init = function() end }"));
        _f.Host.EnterGame(_f.Launcher);
        // The text for "pair" has two placeholders, and a single argument makes the formatting
        // throw. The exception goes through to the caller instead of being logged.
        Assert.Throws<FormatException>(() => ReadIn(SystemLanguage.English, "pair", "only one"));
    }

    /// <summary>
    /// The language is shared static state, so it is set right before the lookup, and the fixture
    /// resets it afterwards. A null array passed for args stays null, which the Lookups rows rely
    /// on.
    /// </summary>
    string? ReadIn(SystemLanguage language, string? id, params string[]? args)
    {
        LanguageManager.ChangeLanguageType(language);
        return _f.Host.ReadLanguageById(id, args);
    }

    [Fact]
    public void Background_events_call_the_scripts_when_they_are_there()
    {
        _f.Host.CreatNpcEnd(); // no table: nothing happens
        _f.Run("BGMoveEvent = { CreatNpcEnd = function(...) got = select('#', ...) end, SetBgMoveSpeed = function(s) speed = s end }");
        _f.Host.CreatNpcEnd();
        _f.Host.BattleMoveStop(); // no function: nothing happens
        _f.Host.SetSpeedToLua(1.5f);
        // The function is called without even a self argument, so got is 0. 1.5 is exact as a
        // float and as a Lua number, so plain equality holds.
        Assert.Equal(true, _f.Run("return got == 0 and speed == 1.5"));
    }

    [Fact]
    public void A_restart_closes_the_old_runtime_and_its_references_refuse_to_run()
    {
        _f.Scripts(("Main/main", GameScripts.Main));
        _f.Host.EnterGame(_f.Launcher);
        // Both references are taken before the destruction, because _f.Host and _f.Lua lead to a
        // new host afterwards.
        var old = _f.Host;
        var oldUpdate = _f.Lua.Globals.GetFunction("Update")!;
        EngineObject.DestroyImmediate(old.SceneObject);
        Assert.False(old.HasRuntime);
        Assert.Throws<ObjectDisposedException>(oldUpdate.Call);
        Assert.NotSame(old, _f.Host);
        Assert.False(_f.Host.IsGameStarted);
        // The new runtime must work by itself, without having been given scripts.
        Assert.Equal(2L, _f.Run("return 1 + 1"));
    }

    [Fact]
    public void The_sdk_sees_the_scripts_only_while_a_runtime_exists()
    {
        // Running a chunk brings the host and its runtime into being, which is why
        // SdkScripts.Current can be read right after it.
        _f.Run("SDKManager = { LoginReceive = function(msg) login = msg end }");
        var scripts = SdkScripts.Current!;
        Assert.True(scripts.RuntimeExists);
        scripts.Call("SDKManager", "LoginReceive", "ok");
        // A call to a table that does not exist is ignored, so the SDK need not know what the
        // scripts define.
        scripts.Call("Nope", "Nothing");
        Assert.Equal("ok", _f.Run("return login"));
        // The runtime is closed here while the manager stays. The object fetched earlier must
        // report the change, as RuntimeExists is asked anew.
        _f.Host.DisposeEnv();
        Assert.False(scripts.RuntimeExists);
    }

    [Fact]
    public void Every_registered_class_is_there_for_the_scripts()
    {
        // The registry itself supplies the cases, so a newly registered class is checked without
        // touching this test.
        foreach (var cls in ScriptClasses.Registry.Classes)
            Assert.Equal(true, _f.Run($"return CS.{cls.Path} ~= nil"));
        // Beyond being present, a class must be usable: calling it constructs an object, and
        // OutScreen and IntoScreen must be callable on it with the colon form.
        Assert.Equal(true, _f.Run("local o = CS.SceneObject('x') o:OutScreen() o:IntoScreen() return o.Transform ~= nil"));
    }
}
