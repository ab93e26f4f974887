/*
 * Covers three helpers that work on real files in the test host's folder: Zip for whole folders,
 * ZipUtility for lists with callbacks, and FileUtil for writing and hashing. Archives are either
 * packed by the code under test or built in memory by Archive, which can hold entry names a normal
 * packer would not produce. Hooks and UnHooks record what the callbacks report, so tests can check
 * the order of entries and that the end is announced once. Failures are expected as a false
 * result, in some tests with a logged error, not as an exception.
 */
using System.IO.Compression;
using System.Text;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Assets;

public sealed class ZipTests : IDisposable
{
    readonly TestHost _t = new();
    string Dir(string name) => Path.Combine(_t.Folder, name);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Creates the parent folder first, because WriteAllText does not.
    /// </summary>
    void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Returns the names in archive order, so a caller that does not sort them is also checking the
    /// order of packing.
    /// </summary>
    static string[] Names(string zip)
    {
        using var a = ZipFile.OpenRead(zip);
        return a.Entries.Select(e => e.FullName).ToArray();
    }

    static byte[] Archive(params (string Name, string Text)[] entries)
    {
        var m = new MemoryStream();
        // The archive is disposed before ToArray because the zip directory is written only on
        // dispose; the argument true keeps the memory stream open past that point.
        using (var a = new ZipArchive(m, ZipArchiveMode.Create, true, Encoding.UTF8))
            foreach (var (name, text) in entries)
            {
                // Closed at the end of each pass, as ZipArchive in create mode allows just one
                // entry stream open at a time.
                using var s = a.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return m.ToArray();
    }

    /// <summary>
    /// With no predicate every entry is accepted. Finished is a list rather than a flag so that a
    /// second OnFinished call would be noticed.
    /// </summary>
    sealed class Hooks(Func<ZipUtility.ZipEntry, bool>? keep = null) : ZipUtility.ZipCallback
    {
        public List<string> Posted { get; } = new();
        public List<bool> Finished { get; } = new();
        public override bool OnPreZip(ZipUtility.ZipEntry e) => keep?.Invoke(e) ?? true;
        public override void OnPostZip(ZipUtility.ZipEntry e) => Posted.Add(e.Name);
        public override void OnFinished(bool r) => Finished.Add(r);
    }

    sealed class UnHooks : ZipUtility.UnzipCallback
    {
        public List<bool> Finished { get; } = new();
        public List<string> Posted { get; } = new();
        /// <summary>
        /// Returning false leaves the entry out, so a name beginning with "skip" should not reach
        /// the disk or OnPostUnzip.
        /// </summary>
        public override bool OnPreUnzip(ZipUtility.ZipEntry e) => !e.Name.StartsWith("skip", StringComparison.Ordinal);
        public override void OnPostUnzip(ZipUtility.ZipEntry e) => Posted.Add(e.Name);
        public override void OnFinished(bool r) => Finished.Add(r);
    }

    [Fact]
    public void A_folder_packs_to_relative_utf8_names_without_empty_folders_and_unpacks_beside_its_archive()
    {
        Write(Path.Combine(Dir("src"), "a", "b.txt"), "bee");
        Write(Path.Combine(Dir("src"), "名字.txt"), "名");
        // Zip.Compress writes no folder entries, so an empty folder vanishes; ZipUtility.Zip,
        // tested further down, does write them.
        Directory.CreateDirectory(Path.Combine(Dir("src"), "empty"));
        string zip = Path.Combine(Dir("some/dir"), "pack.zip");
        Directory.CreateDirectory(Dir("some/dir"));

        Zip.Compress(Dir("src"), zip);
        // Sorted before comparing, since the order in which a folder is listed is not part of the
        // promise.
        Assert.Equal(["a/b.txt", "名字.txt"], Names(zip).Order(StringComparer.Ordinal));

        // An empty target means a folder beside the archive, named after it: some/dir/pack.zip
        // unpacks into some/dir/pack.
        Assert.True(Zip.UnCompress(zip, ""));
        Assert.Equal("bee", File.ReadAllText(Path.Combine(Dir("some/dir"), "pack", "a", "b.txt")));
        Assert.True(Zip.UnCompress(File.ReadAllBytes(zip), Dir("out")));
        Assert.Equal("名", File.ReadAllText(Path.Combine(Dir("out"), "名字.txt")));
    }

    [Theory]
    [InlineData("", "压缩文件不能为空！")]
    [InlineData("missing.zip", "压缩文件不存在！")]
    public void Unpacking_no_archive_logs_why(string path, string error)
    {
        // The empty path is passed as it is, because Dir("") would yield the test folder itself
        // and miss the empty-path case.
        Assert.False(Zip.UnCompress(path.Length == 0 ? "" : Dir(path), Dir("out")));
        Assert.Equal(error, Assert.Single(_t.Errors));
    }

    /// <summary>
    /// The rows climb directly, climb after first going down (a, then up twice, ends one level
    /// above the target), use a rooted path, and use a backslash, which has to count as a separator
    /// even where the system treats it as an ordinary character.
    /// </summary>
    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("a/../../escaped.txt")]
    [InlineData("/tmp/rooted-escape.txt")]
    [InlineData("..\\escaped.txt")]
    public void An_entry_that_would_land_outside_the_target_refuses_the_whole_archive(string evil)
    {
        // The harmless entry comes first on purpose: its absence from the target afterwards shows
        // that one bad name costs the whole archive, not just its own entry.
        var bytes = Archive(("first.txt", "ok"), (evil, "bad"));
        var hooks = new UnHooks();
        Assert.False(Zip.UnCompress(bytes, Dir("out")));
        Assert.False(ZipUtility.UnzipFile(bytes, Dir("out2"), "", hooks));
        Assert.Equal([false], hooks.Finished);
        Assert.All(_t.Errors, e => Assert.Contains("would be written outside", e));
        Assert.False(File.Exists(Path.Combine(Dir("out"), "first.txt")));
        // "../escaped.txt" seen from the "out" folder is this path, directly in the test folder.
        Assert.False(File.Exists(Path.Combine(_t.Folder, "escaped.txt")));
        Assert.False(File.Exists("/tmp/rooted-escape.txt"));
    }

    [Fact]
    public void A_list_packs_a_file_by_its_bare_name_and_a_folder_with_its_own_entry()
    {
        Write(Dir("one.txt"), "1");
        Write(Path.Combine(Dir("docs"), "two.txt"), "2");
        Write(Path.Combine(Dir("docs"), "deep", "three.txt"), "3");
        var hooks = new Hooks();
        string zip = Dir("list.zip");

        Assert.True(ZipUtility.Zip([Dir("one.txt"), Dir("docs")], zip, "", hooks));
        // A folder's own entry precedes its content, its files come before its subfolders, and
        // folder names end in a slash.
        Assert.Equal(["one.txt", "docs/", "docs/two.txt", "docs/deep/", "docs/deep/three.txt"], Names(zip));
        Assert.Equal([true], hooks.Finished);
        // The post callback for a folder comes after everything in it, so "docs/deep/" and "docs/"
        // come last although their entries were written earlier.
        Assert.Equal(["one.txt", "docs/two.txt", "docs/deep/three.txt", "docs/deep/", "docs/"], hooks.Posted);

        var un = new UnHooks();
        Assert.True(ZipUtility.UnzipFile(zip, Dir("back"), null, un));
        Assert.Equal("3", File.ReadAllText(Path.Combine(Dir("back"), "docs", "deep", "three.txt")));
        Assert.Equal([true], un.Finished);
    }

    [Fact]
    public void A_refused_folder_stays_out_whole_and_the_packing_still_succeeds()
    {
        Write(Path.Combine(Dir("docs"), "keep.txt"), "k");
        Write(Path.Combine(Dir("docs"), "secret", "s.txt"), "s");
        // Only the folder is refused, by its name with the trailing slash. The predicate would
        // accept docs/secret/s.txt, so its absence shows that a refused folder is not entered at
        // all.
        var hooks = new Hooks(e => e.Name != "docs/secret/");
        Assert.True(ZipUtility.Zip([Dir("docs")], Dir("out.zip"), null, hooks));
        Assert.Equal(["docs/", "docs/keep.txt"], Names(Dir("out.zip")));
    }

    [Fact]
    public void Unpacking_makes_missing_folders_skips_refused_entries_and_fails_once_on_garbage()
    {
        var un = new UnHooks();
        // The archive has no entries for x/ or x/y/, so the unpacker must create both folders from
        // the file name alone.
        Assert.True(ZipUtility.UnzipFile(Archive(("x/y/z.txt", "z"), ("skip.txt", "-")), Dir("u"), null, un));
        Assert.Equal("z", File.ReadAllText(Path.Combine(Dir("u"), "x", "y", "z.txt")));
        Assert.False(File.Exists(Path.Combine(Dir("u"), "skip.txt")));
        Assert.Equal(["x/y/z.txt"], un.Posted);

        var bad = new UnHooks();
        Assert.False(ZipUtility.UnzipFile(Encoding.UTF8.GetBytes("not an archive"), Dir("v"), null, bad));
        Assert.Equal([false], bad.Finished);
        Assert.StartsWith("[ZipUtility.UnzipFile]: ", Assert.Single(_t.Errors));
    }

    [Theory]
    [InlineData(true, false, "pw")]
    [InlineData(false, true, "")]
    [InlineData(false, false, null)]
    public void Packing_fails_for_no_list_no_output_or_a_password_it_cannot_honour(bool noList, bool noOutput, string? password)
    {
        Write(Dir("f.txt"), "f");
        var hooks = new Hooks();
        // Each row breaks one input: the list is null, the output path is empty, or, when the
        // password is null, the list names a file that was never written.
        bool ok = ZipUtility.Zip(noList ? null : [Dir(password == null ? "absent.txt" : "f.txt")], noOutput ? "" : Dir("p.zip"), password, hooks);
        Assert.False(ok);
        Assert.Equal([false], hooks.Finished);
    }

    [Fact]
    public void Files_are_written_with_their_folder_and_hashed_in_lower_case_hex()
    {
        // Leading and trailing blanks and backslashes are added on purpose; WriteFile has to trim
        // and convert them to arrive at the plain path in the next variable.
        string path = "  " + Path.Combine(Dir("w"), "sub", "f.bin").Replace('/', '\\') + " ";
        string real = Path.Combine(Dir("w"), "sub", "f.bin");
        FileUtil.WriteFile(path, Encoding.ASCII.GetBytes("abc"));
        // The second write must replace the first: the hash below is that of "hello", and
        // appending would have left "abchello".
        FileUtil.WriteFile(path, Encoding.ASCII.GetBytes("hello"));
        Assert.True(FileUtil.IsExists(real));
        // The folder exists by now, so false here means that IsExists answers for files only.
        Assert.False(FileUtil.IsExists(Dir("w")));
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", FileUtil.GetMD5(real));
        Assert.ThrowsAny<IOException>(() => FileUtil.GetMD5(Dir("nothing")));
    }
}
