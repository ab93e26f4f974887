/*
 * Turns the command line into one immutable record that the rest of the start-up reads. Parse
 * walks the arguments once, replacing the record with a changed copy per option, and hands values
 * with a restricted form to small parsers. Bad input surfaces as an ArgumentException, which
 * AppMain prints with the usage text before returning 2. File and folder names are not checked
 * here; AppRunner resolves them later.
 */
using System.Globalization;

namespace Tarnwick.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no frame limit; with a screenshot, AppRunner then draws one extra frame after the
    /// loop to capture it.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Null keeps the play mode the scene's own settings hold.
    /// </summary>
    public string? PlayMode { get; init; }
    public string? Content { get; init; }
    public string? Cdn { get; init; }
    /// <summary>
    /// A named file that is missing fails the boot, whereas null tries the development path and
    /// falls back to defaults.
    /// </summary>
    public string? Settings { get; init; }
    public string? LogFile { get; init; }
    public Tarnwick.Engine.LogLevel LogLevel { get; init; } = Tarnwick.Engine.LogLevel.Info;
    public bool Help { get; init; }

    /// <summary>Quit once the scripts' first Update has run: the boot timed from outside, start to finish.</summary>
    public bool QuitAfterBoot { get; init; }

    public const string Usage = """
        Usage: Tarnwick [options]
          --headless            run without a window
          --frames N            quit after N frames
          --screenshot FILE     write a PNG of the last frame (needs a window)
          --scene NAME          open a scene of content/Resources/Scenes instead of the first scene
          --play-mode MODE      editor | offline | host | web
          --content DIR         the content folder (default: content/)
          --cdn URL             root URL of the CDN
          --settings FILE       the installation settings file
          --log FILE            also write the log to this file
          --log-level LEVEL     debug | info | warning | error (default info; debug adds the start-up's phases)
          --quit-after-boot     quit once the scripts' first Update has run (for timing the boot)
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advancing the captured index makes the loop skip the value: in "--frames 5
            // --headless", i moves to "5" and the next pass reads "--headless". A following "--"
            // word counts as a missing value, but "-3" is taken.
            string Value() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i] : throw new ArgumentException($"{a} needs a value");
            // Only the matching arm runs, so flags consume no value; a repeated option keeps its
            // last value.
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = ParseFrames(Value()) },
                "--screenshot" => o with { Screenshot = Value() },
                "--scene" => o with { Scene = Value() },
                "--play-mode" => o with { PlayMode = ParseMode(Value()) },
                "--content" => o with { Content = Value() },
                "--cdn" => o with { Cdn = Value() },
                "--settings" => o with { Settings = Value() },
                "--log" => o with { LogFile = Value() },
                "--log-level" => o with { LogLevel = ParseLevel(Value()) },
                "--quit-after-boot" => o with { QuitAfterBoot = true },
                "--help" or "-h" => o with { Help = true },
                _ => throw new ArgumentException($"unknown option '{a}'"),
            };
        }
        // Checked after the loop so that the order of the two options doesn't matter.
        if (o.Screenshot != null && o.Headless) throw new ArgumentException("--screenshot needs a window; leave out --headless");
        return o;
    }

    /// <summary>
    /// Zero, negatives and numbers beyond int, such as 3000000000, all fail with the same message.
    /// </summary>
    static int ParseFrames(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new ArgumentException($"--frames needs a positive number, not '{s}'");

    static Tarnwick.Engine.LogLevel ParseLevel(string s) => s switch
    {
        "debug" => Tarnwick.Engine.LogLevel.Debug,
        "info" => Tarnwick.Engine.LogLevel.Info,
        "warning" => Tarnwick.Engine.LogLevel.Warning,
        "error" => Tarnwick.Engine.LogLevel.Error,
        _ => throw new ArgumentException($"--log-level must be debug, info, warning or error, not '{s}'"),
    };

    /// <summary>
    /// AppRunner maps any name it doesn't list to host, so a mode added here needs its own case
    /// there.
    /// </summary>
    static string ParseMode(string s) => s is "editor" or "offline" or "host" or "web"
        ? s : throw new ArgumentException($"--play-mode must be editor, offline, host or web, not '{s}'");
}
