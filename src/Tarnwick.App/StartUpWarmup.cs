using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using Tarnwick.Engine;
using Tarnwick.Engine.Templates;

namespace Tarnwick.App;

/// <summary>
/// Work of the first frames that needs neither the window nor the host, done on the pool while the window
/// opens (which must happen on the frame loop's thread and takes most of a start): the first scene read and
/// parsed, the component and script class tables built, the default font read, and the first use of the
/// expression compiler and of the HTTP client paid for. Each part is only a head start: whatever is not ready
/// when the frame loop needs it is done there as without the warm-up, and a failure here changes nothing.
/// </summary>
sealed class StartUpWarmup
{
    readonly Task<Template?> _scene;

    StartUpWarmup(string sceneFile, string sceneName)
    {
        _scene = Task.Run(() => ReadScene(sceneFile, sceneName));
        _ = Task.Run(BuildTables);
        _ = Task.Run(WarmDefaultFont);
    }

    public static StartUpWarmup Start(string content, string scene) =>
        new(Path.Combine(content, "Resources", "Scenes", scene + ".json"), scene);

    // A name that could leave the scene folder is the scene loader's to refuse.
    static bool Readable(string name) => Tarnwick.Engine.IO.SafePath.IsSafeRelativeName("Scenes/" + name);

    /// <summary>The parsed first scene when the warm-up has it (waiting a little for it), else null.</summary>
    public Template? TakeScene()
    {
        // Reading the scene is quick; should the pool be starved, the frame loop's thread reads it itself.
        return _scene.Wait(TimeSpan.FromSeconds(2)) && _scene.IsCompletedSuccessfully ? _scene.GetAwaiter().GetResult() : null;
    }

    static Template? ReadScene(string file, string name)
    {
        // Errors are the frame loop's to report, with the scene loader's words: hand over nothing.
        if (!Readable(name)) return null;
        try { return Template.Parse(File.ReadAllText(file), "Scenes/" + name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException) { return null; }
    }

    static void BuildTables()
    {
        // The scene names the game's components: index every assembly of ours once.
        ComponentTypes.Resolve(nameof(GameStartSettting));
        ScriptClasses.Registry.Prepare();
        // The binding builds its invokers as expressions; the compiler's first use loads and prepares a lot.
        var x = Expression.Parameter(typeof(int), "x");
        var lambda = Expression.Lambda<Func<int, int>>(Expression.Add(x, Expression.Constant(1)), x);
        _ = lambda.Compile(preferInterpretation: true)(1) + lambda.Compile()(1);
        // The analytics report and the dev channel share the HTTP client; making it is the network stack's start.
        RuntimeHelpers.RunClassConstructor(typeof(Tarnwick.Engine.Net.HttpRequest).TypeHandle);
    }

    static void WarmDefaultFont()
    {
        // A missing font is reported where text first needs it, as without the warm-up.
        try { _ = Tarnwick.Engine.Assets.Font.Default; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
