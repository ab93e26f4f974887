/*
 * Runs Lua snippets against CS.Util through the script host fixture and checks how its file
 * helpers treat paths inside and outside the app's data folder. The two text readers answer a bad
 * path with nil and a logged error, whereas ReadString and SaveString raise a script error.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The text-file helpers as the scripts call them, with paths that name no readable file of the app.</summary>
public sealed class FileHelperScriptTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    string Outside => Path.Combine(_f.Test.Folder, "outside.txt");

    // Missing inside the data folder, a folder, a real file outside every app folder, a climb out of the data folder.
    public static TheoryData<string> BadPaths => new() { "data/missing.txt", "data", "outside.txt", "data/../outside.txt" };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_is_not_an_app_file_logs_the_path_and_gives_nothing(string relative)
    {
        // The file really exists, so the two rows that lead to it are refused for where it lies,
        // not for being absent.
        File.WriteAllText(Outside, "not for scripts");
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        string path = Path.Combine(_f.Test.Folder, relative);
        // Passed as a global, so backslashes in a path need no escaping in the Lua source.
        _f.Lua.Globals["path"] = path;

        var answers = _f.Lua.DoString("return CS.Util.GetFileText(path) == nil, CS.Util.GetFileTextList(path) == nil");

        Assert.Equal([true, true], answers);
        // One entry for each of the two calls, with the path exactly as given.
        Assert.Equal(["文件路径错误:" + path, "文件路径错误:" + path], _f.Test.Errors);
    }

    [Fact]
    public void An_app_file_reads_and_the_other_file_members_keep_their_error_outside()
    {
        File.WriteAllText(Outside, "not for scripts");
        string inside = Path.Combine(AppInfo.PersistentDataPath, "notes.txt");
        _f.Lua.Globals["inside"] = inside;
        _f.Lua.Globals["outside"] = Outside;

        // Lua turns the escaped \n into a line break; index 1 gives "two", so the list counts from
        // zero.
        var read = _f.Lua.DoString("CS.Util.SaveString(inside, '一\\ntwo') return CS.Util.GetFileText(inside), CS.Util.GetFileTextList(inside)[1]");
        Assert.Equal(["一\ntwo", "two"], read);

        var e = Assert.Throws<LuaScriptException>(() => _f.Lua.DoString("return CS.Util.ReadString(outside)"));
        Assert.Contains("outside the application's folders", e.Message, StringComparison.Ordinal);
        Assert.Throws<LuaScriptException>(() => _f.Lua.DoString("CS.Util.SaveString(outside, 'x')"));
        // Shows that the refused save wrote nothing.
        Assert.Equal("not for scripts", File.ReadAllText(Outside));
        Assert.Empty(_f.Test.Errors);
    }
}
