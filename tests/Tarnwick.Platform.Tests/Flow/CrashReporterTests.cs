/*
 * Checks that a started CrashReporter writes a signed JSON report into the given folder, and that
 * an empty key switches it off. Each test works in its own temporary folder, which Dispose deletes
 * with everything in it.
 */
using System.Text.Json.Nodes;
using Tarnwick.Engine;
using Tarnwick.Platform.Crash;

namespace Tarnwick.Platform.Tests.Flow;

public class CrashReporterTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-crash-").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Reports_are_files_signed_with_the_key_which_never_appears_in_them_or_in_the_log()
    {
        const string key = "secret-key-0123456789";
        var lines = new List<string>();
        void Listen(LogEntry e) => lines.Add(e.Message);
        Log.WriteToStderr = false;
        // Attached before Start so that its messages are searched for the key too. The finally
        // block detaches it, because Log is static and would keep the listener after a failed
        // assertion.
        Log.AddListener(Listen);
        try
        {
            Assert.True(CrashReporter.Start("app-1", key, _dir));
            CrashReporter.SetUserId("tarnwick");
            string? file = CrashReporter.Report(new InvalidOperationException("boom"));
            Assert.NotNull(file);
            string text = File.ReadAllText(file!);
            var json = JsonNode.Parse(text)!;
            Assert.Equal("boom", json["message"]!.GetValue<string>());
            Assert.Equal("tarnwick", json["userId"]!.GetValue<string>());
            Assert.Equal(64, json["signature"]!.GetValue<string>().Length);
            Assert.DoesNotContain(key, text);
        }
        finally { Log.RemoveListener(Listen); }
        Assert.DoesNotContain(lines, l => l.Contains(key));
    }

    [Fact]
    public void An_empty_key_turns_reporting_off()
    {
        Assert.False(CrashReporter.Start("app-1", "", _dir));
        Assert.Null(CrashReporter.Report(new Exception("x")));
        // Not even the folder may be created when reporting is off.
        Assert.False(Directory.Exists(Path.Combine(_dir, "crash-reports")));
    }
}
