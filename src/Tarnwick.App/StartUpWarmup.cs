using System.IO.Compression;
using System.Linq.Expressions;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tarnwick.Engine;
using Tarnwick.Engine.Templates;

namespace Tarnwick.App;

/// <summary>
/// Work of the first frames that needs neither the window nor the host, done on the pool while the window
/// opens (which must happen on the frame loop's thread and takes most of a start): the first scene read and
/// parsed, the component table and the script class list built, the default font read, and the first use of the
/// expression compiler and of the HTTP client paid for. Each part is only a head start: whatever is not ready
/// when the frame loop needs it is done there as without the warm-up, and a failure here changes nothing.
/// </summary>
sealed class StartUpWarmup
{
    readonly Task<Template?> _scene;

    StartUpWarmup(string content, string sceneName)
    {
        string resources = Path.Combine(content, "Resources");
        _scene = Task.Run(() => ReadScene(Path.Combine(resources, "Scenes", sceneName + ".json"), sceneName));
        _ = Task.Run(BuildTables);
        _ = Task.Run(() => WarmDefaultFont(content));
        _ = _scene.ContinueWith(scene => LearnComponents(resources, scene.GetAwaiter().GetResult()), TaskScheduler.Default);
        _ = Task.Run(() => AppRunner.ProcessStart.Value);
        _ = Task.Run(WarmPackageReading);
        _ = Task.Run(WarmScripts);
    }

    public static StartUpWarmup Start(string content, string scene) => new(content, scene);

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
        // The script classes are listed; their member tables are built at each class's first use, since the
        // boot's scripts touch few of them and the tables of all would hold megabytes for nothing.
        _ = ScriptClasses.Registry;
        // The binding builds its invokers as expressions; the compiler's first use loads and prepares a lot.
        var x = Expression.Parameter(typeof(int), "x");
        var lambda = Expression.Lambda<Func<int, int>>(Expression.Add(x, Expression.Constant(1)), x);
        _ = lambda.Compile(preferInterpretation: true)(1) + lambda.Compile()(1);
        // The analytics report and the dev channel share the HTTP client; making it is the network stack's start.
        RuntimeHelpers.RunClassConstructor(typeof(Tarnwick.Engine.Net.HttpRequest).TypeHandle);
    }

    /// <summary>
    /// How templates fill each component is learnt by reflection per component type, the first time one is
    /// made: learnt here for every component the first scene and the built-in templates name.
    /// </summary>
    static void LearnComponents(string resources, Template? scene)
    {
        var roots = new List<JsonNode?> { scene?.Root };
        string installation = Path.Combine(resources, "settings") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
        {
            if (file.StartsWith(installation, StringComparison.Ordinal) || file.Contains(Path.DirectorySeparatorChar + "Scenes" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            try { roots.Add(JsonNode.Parse(File.ReadAllText(file))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException) { }
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in roots) CollectComponentTypes(root, names);
        foreach (var name in names)
            if (ComponentTypes.Resolve(name) is { } type) SerializedMembers.Of(type);
    }

    static void CollectComponentTypes(JsonNode? node, HashSet<string> names)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["components"] is JsonArray components)
                    foreach (var c in components)
                        if (c is JsonObject component && component["type"] is JsonValue v && v.TryGetValue(out string? type)) names.Add(type);
                foreach (var (_, child) in o) CollectComponentTypes(child, names);
                break;
            case JsonArray a:
                foreach (var child in a) CollectComponentTypes(child, names);
                break;
        }
    }

    /// <summary>
    /// The package's manifest is checked against its signature and its bundles are zip files: the first use of
    /// the crypto library and of the zip reader (native libraries loaded, tables built) happens here.
    /// </summary>
    static void WarmPackageReading()
    {
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        using (var reader = ECDsa.Create())
        {
            byte[] data = [1, 2, 3];
            var signature = key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
            reader.ImportSubjectPublicKeyInfo(key.ExportSubjectPublicKeyInfo(), out _);
            reader.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        }
        var zip = new MemoryStream();
        using (var write = new ZipArchive(zip, ZipArchiveMode.Create, leaveOpen: true))
        using (var entry = write.CreateEntry("a").Open()) entry.Write("warm"u8);
        zip.Position = 0;
        using var read = new ZipArchive(zip, ZipArchiveMode.Read);
        using var back = read.Entries[0].Open();
        back.ReadByte();
    }

    /// <summary>
    /// The script binding's first use (its native library, the runtime's bootstrap, the class tables and one
    /// member call of each kind: a constructor, a property, an enum value) in a runtime of its own that is
    /// thrown away. The game's runtime, made frames later, finds that machinery ready; the scene is untouched.
    /// </summary>
    static void WarmScripts()
    {
        try
        {
            using var lua = new Tarnwick.Platform.Lua.LuaRuntime(ScriptClasses.Registry);
            lua.DoString("local v = CS.Vector2(1, 2) local c = CS.Color(v.x, v.y, 0.5, 1) local a = CS.TextAnchor.MiddleCenter", "warm-up");
        }
        catch (Exception e) when (e is Tarnwick.Platform.Lua.LuaScriptException or InvalidOperationException or DllNotFoundException) { }
    }

    static void WarmDefaultFont(string content)
    {
        // The font files are read once per process: the host's default font, made on first use, finds them read.
        // A missing font is reported where text first needs it, as without the warm-up.
        try { _ = Tarnwick.Engine.Assets.Font.NewDefault(content); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
