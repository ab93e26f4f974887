using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Platform.Settings;

namespace Tarnwick.App;

/// <summary>Boots the engine with the chosen backend, loads the first scene and runs the frame loop.</summary>
public static class AppMain
{
    public const string FirstScene = "Boot";

    public static int Run(string[] args)
    {
        var phases = new StartUpPhases();
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException e)
        {
            System.Console.Error.WriteLine("Tarnwick: " + e.Message);
            System.Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            System.Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        var level = Log.MinimumLevel;
        Log.MinimumLevel = options.LogLevel;
        phases.Mark("options");
        try { return new AppRunner(options) { Phases = phases }.Run(); }
        catch (BootException e)
        {
            System.Console.Error.WriteLine("Tarnwick: boot failed: " + e.Message);
            return 1;
        }
        finally { Log.MinimumLevel = level; }
    }
}

/// <summary>A failure before the first frame, reported on stderr with a non-zero exit.</summary>
public sealed class BootException(string message, Exception? inner = null) : Exception(message, inner);
