/*
 * Pins down the static helpers for text, numbers, random values, paths, files, hashes, child
 * objects and stored keys. Each test gets its own TestHost, since xUnit builds a new instance of
 * the class per test and disposes it afterwards. The file tests work below that host's persistent
 * data folder, and the child test has to run a frame before it looks.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

public class UtilTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Without an underscore the whole text comes back; with one at the very end nothing is left
    /// after it.
    /// </summary>
    [Theory]
    [InlineData("a_b_42", "42")]
    [InlineData("abc", "abc")]
    [InlineData("end_", "")]
    public void Uid_takes_the_part_after_the_last_underscore(string text, string expected) =>
        Assert.Equal(expected, Util.Uid(text));

    /// <summary>
    /// Ties go to the even neighbour: 2.5 gives 2 while 3.5 gives 4. Rounding away from zero would
    /// give 3 and -3 in the first and third rows.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData("17", 17)]
    public void Int_rounds_half_to_even_and_parses_texts(object value, int expected) => Assert.Equal(expected, Util.Int(value));

    /// <summary>
    /// 0.125 is exact in binary and so a true tie, which goes to the even 0.12 and not to 0.13.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.135f, 0.14f)]
    [InlineData(2f, 2f)]
    public void Float_keeps_two_decimals(float value, float expected) => Assert.Equal(expected, Util.Float(value));

    [Fact]
    public void Conversion_errors_reach_the_caller() => Assert.Throws<FormatException>(() => Util.Int("x"));

    [Fact]
    public void Random_integers_exclude_the_maximum()
    {
        // With 500 draws from two values, missing one of them is practically impossible, so the
        // set shows both that 1 and 2 occur and that 3 does not.
        var seen = Enumerable.Range(0, 500).Select(_ => Util.Random(1, 3)).ToHashSet();
        Assert.Equal(new[] { 1, 2 }, seen.Order());
    }

    [Fact]
    public void Desktop_platform_name_and_urls()
    {
        // The desktop reports itself as WebGL, and the same name is the folder in the config
        // address.
        Assert.Equal("WebGL", Console.PlatformName);
        Assert.Equal(Console.WebUrl + "WebGL/config.txt", Console.ConfigUrl);
        Assert.Equal("1.0.0", Console.ToVersionString(Console.version));
        Assert.Equal(4, Util.GetRunPlatform());
    }

    [Fact]
    public void File_uris_are_well_formed_on_the_desktop()
    {
        // The space tests the escaping: the address must parse as a file URI, and LocalPath must
        // give the space back.
        string uri = Util.LocalPathForWWW("a b.txt");
        Assert.True(Uri.TryCreate(uri, UriKind.Absolute, out var parsed));
        Assert.True(parsed!.IsFile);
        Assert.EndsWith("a b.txt", parsed.LocalPath);
        Assert.True(Uri.IsWellFormedUriString(Util.AppContentPathWWW(), UriKind.Absolute));
    }

    [Fact]
    public void File_helpers_work_inside_the_data_folder_and_refuse_paths_outside()
    {
        string inside = Path.Combine(AppInfo.PersistentDataPath, "notes", "a.txt");
        Util.SaveString(inside, "第一行\nline2");
        Assert.Equal(new[] { "第一行", "line2" }, Util.GetFileTextList(inside));
        // The hashes agree only if the file holds exactly the bytes that md5 takes from the
        // string, so a byte order mark or a changed line end would break this.
        Assert.Equal(Util.md5("第一行\nline2"), Util.md5file(inside));

        Assert.Throws<UnauthorizedAccessException>(() => Util.SaveString("/etc/tarnwick-test.txt", "x"));
        // This path begins with the data folder but climbs out through "..", so comparing the raw
        // prefix would not be enough to refuse it.
        Assert.Throws<UnauthorizedAccessException>(() => Util.ReadString(Path.Combine(AppInfo.PersistentDataPath, "..", "..", "x")));
        // Assert.Throws wants the exact type, so a FileNotFoundException passing through unwrapped
        // would fail here.
        var e = Assert.Throws<IOException>(() => Util.md5file(Path.Combine(AppInfo.PersistentDataPath, "missing.bin")));
        Assert.StartsWith("md5file() fail, error:", e.Message);
        Util.ClearDirectory(Path.Combine(AppInfo.PersistentDataPath, "notes"));
        // Listing a missing folder throws, so this also shows that ClearDirectory empties the
        // folder but keeps it.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(AppInfo.PersistentDataPath, "notes")));
    }

    [Fact]
    public void Md5_is_lower_case_hex_of_utf8() =>
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.md5("abc"));

    [Fact]
    public void Clear_child_destroys_every_child_at_the_end_of_the_frame()
    {
        var parent = new SceneObject("p");
        for (int i = 0; i < 3; i++) new SceneObject("c" + i).Transform.SetParent(parent.Transform);
        Util.ClearChild(parent.Transform);
        // Destruction is deferred to the end of the frame, so the children are counted only after
        // one has run.
        _t.Host.RunFrames(1);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Same(parent.Transform.Find("."), parent.Transform);
    }

    [Fact]
    public void Local_data_delete_all_removes_every_key()
    {
        LocalData.Instance.SetString("language_type_key", "English");
        LocalData.Instance.SetInt("coins", 5);
        Assert.Equal(5, LocalData.Instance.GetInt("coins"));
        LocalData.Instance.DeleteAll();
        Assert.Equal("", LocalData.Instance.GetString("language_type_key"));
        // The key was stored as an int but is read as a float: once it is gone, the reader's own
        // default applies.
        Assert.Equal(0f, LocalData.Instance.GetFloat("coins"));
    }
}
