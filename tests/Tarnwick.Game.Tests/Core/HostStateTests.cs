/*
 * Runs two test hosts in one process and checks that state reached through static members follows
 * the current host. Creating a TestHost makes it current, and BecomeCurrent switches back, so each
 * test sets something under a, does the same under b, then returns to a. The cases cover plain
 * values, the random sequence and crash reporting.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Crash;
using Tarnwick.Platform.Settings;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

/// <summary>
/// What the game keeps behind its statics belongs to the host it was set in: two apps side by side (as
/// parallel tests run them) never see each other's settings, addresses, flags or chance.
/// </summary>
public class HostStateTests
{
    /// <summary>
    /// Each entry pairs a setter with its getter as text, so one theory can drive them all. The
    /// loaded flag is a bool, so "a" stands for true and "b" for false.
    /// </summary>
    static readonly Dictionary<string, (Action<string> Set, Func<string> Get)> Statics = new()
    {
        ["installation settings"] = (v => InstallationSettings.Use(InstallationSettings.FromJson($$"""{ "webUrl": "{{v}}" }""")),
                                     () => InstallationSettings.Current.GetString("webUrl")),
        ["server address"] = (v => Console.WebUrl = v, () => Console.WebUrl),
        ["download source"] = (v => Utility.SetCDN(v), () => Utility.CDN_PATH),
        ["download cache"] = (v => Utility.CACHE_PATH = v, Utility.GetCachePath),
        ["crash report user"] = (CrashReporter.SetUserId, () => CrashReporter.UserId),
        ["modules loaded"] = (v => FsmCacheLua._isLoadAssembly = v == "a", () => FsmCacheLua._isLoadAssembly ? "a" : "b"),
    };

    public static TheoryData<string> Names => new(Statics.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_value_set_in_one_host_stays_there_while_another_runs_beside_it(string name)
    {
        var (set, get) = Statics[name];
        using var a = new TestHost();
        // Read before the first set, because b must start from this value and not from "a".
        string fresh = get();
        set("a");
        using var b = new TestHost();
        Assert.Equal(fresh, get()); // the second host starts where the first did, not from its value
        set("b");
        // By now b has written its own value, so a leak in either direction would show up in the
        // two reads below.
        a.Host.BecomeCurrent();
        Assert.Equal("a", get());
        b.Host.BecomeCurrent();
        Assert.Equal("b", get());
    }

    [Fact]
    public void A_seeded_host_replays_its_draws_whatever_another_host_draws_between_them()
    {
        static int[] Draw() => [.. Enumerable.Range(0, 4).Select(_ => RandomSource.Range(0, 1000))];
        using var a = new TestHost();
        RandomSource.Seed(11);
        int[] first = Draw();
        // Rewinds a to the start of its sequence. With one generator for both hosts, b's four
        // draws would come in between and a would go on with the fifth to eighth values instead of
        // the first four.
        RandomSource.Seed(11);
        using var b = new TestHost();
        RandomSource.Seed(11);
        int[] inB = Draw();
        a.Host.BecomeCurrent();
        Assert.Equal(first, Draw());
        Assert.Equal(first, inB);
    }

    [Fact]
    public void A_host_without_a_crash_key_leaves_the_reporting_of_the_host_beside_it_running()
    {
        using var a = new TestHost();
        Assert.True(CrashReporter.Start("app-a", "key-a", a.Folder));
        using var b = new TestHost();
        // With an empty key Start returns false, and Report then gives null in this host.
        Assert.False(CrashReporter.Start("app-b", "", b.Folder));
        Assert.Null(CrashReporter.Report(new InvalidOperationException("in b")));

        // Reporting in a works again without a second Start, and its file goes below a's folder
        // only.
        a.Host.BecomeCurrent();
        string? file = CrashReporter.Report(new InvalidOperationException("in a"));
        Assert.NotNull(file);
        Assert.Equal(Path.Combine(a.Folder, "crash-reports"), Path.GetDirectoryName(file));
        Assert.False(Directory.Exists(Path.Combine(b.Folder, "crash-reports")));
    }
}
