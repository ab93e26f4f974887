/*
 * Checks that preferences written by one store can be read by another opened on the same file, and
 * that an unreadable file does not stop a store from working. Each test has its own temporary
 * directory, deleted in Dispose.
 */
using Tarnwick.Testing;
using Tarnwick.Engine.Storage;

namespace Tarnwick.Engine.Tests;

public class PreferenceStoreTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-prefs-").FullName;
    string FilePath => Path.Combine(_dir, "preferences.json");
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_reopen_and_defaults_answer_missing_keys()
    {
        var s = new PreferenceStore(FilePath);
        s.SetString("name", "玩家");
        s.SetInt("coins", 42);
        s.SetFloat("volume", 0.25f);
        var again = new PreferenceStore(FilePath);
        Assert.Equal("玩家", again.GetString("name"));
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("", again.GetString("none"));
        Assert.Equal(7, again.GetInt("none", 7));
        // The key exists but holds text, so reading it as an int gives the default.
        Assert.Equal(0, again.GetInt("name"));
        again.DeleteAll();
        Assert.False(new PreferenceStore(FilePath).HasKey("coins"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// Covers text that does not parse, valid JSON that is not an object, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty_with_one_warning(string content)
    {
        File.WriteAllText(FilePath, content);
        var warnings = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); }
        Log.WriteToStderr = false;
        Log.AddListener(Listen);
        try
        {
            var s = new PreferenceStore(FilePath);
            Assert.False(s.HasKey("x"));
            s.SetInt("x", 1);
            // This reopening reads the file just rewritten, so it must not add a second warning.
            Assert.Equal(1, new PreferenceStore(FilePath).GetInt("x"));
        }
        finally { Log.RemoveListener(Listen); }
        Assert.Single(warnings);
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));
    }
}
