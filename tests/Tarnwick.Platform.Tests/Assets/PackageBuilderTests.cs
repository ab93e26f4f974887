/*
 * Runs PackageBuilder.Build over small content trees in a temporary folder and checks either the
 * manifest and files it leaves or the PackRuleException it throws. A test writes its files under
 * content with Write, then calls Build with the name of an output folder beside it. xUnit makes a
 * new instance of the class for each case, so a case starts with an empty folder and its own
 * signing key, and Dispose gives both back.
 */
using System.Security.Cryptography;
using Tarnwick.Platform.Assets;
using Tarnwick.Platform.Assets.Packing;

namespace Tarnwick.Platform.Tests.Assets;

public sealed class PackageBuilderTests : IDisposable
{
    readonly TempFolder _temp = new();
    readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose()
    {
        _key.Dispose();
        _temp.Dispose();
    }

    string Content => _temp.Combine("content");

    /// <summary>
    /// The path is relative to the content root and uses forward slashes. GetBytes adds no byte
    /// order mark, so the file holds just the text.
    /// </summary>
    void Write(string path, string text) => _temp.Write("content/" + path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The output name is relative to the temporary folder, so "one" and "two" are separate builds
    /// of the same content. A null version leaves the choice to the builder, which is what the
    /// reproducibility test depends on.
    /// </summary>
    PackageBuildResult Build(string output, string? version = null) => PackageBuilder.Build(new PackageBuildOptions
    {
        ContentRoot = Content, OutputFolder = _temp.Combine(output), SigningKey = _key, Version = version,
    });

    [Fact]
    public void BuildsAreReproducibleAndTheVersionFollowsTheContent()
    {
        Write("Assets/LuaScripts/Main/main.txt", "print(1)");
        Write("Assets/AssetsPackage/UI/a.txt", "a");
        _temp.Write("content/Assets/AssetsPackage/UI/dot.png", SampleKinds.Png(3, 3, 1, 2, 3));
        var first = Build("one");
        var second = Build("two");
        Assert.Equal(first.Manifest.PackageVersion, second.Manifest.PackageVersion);
        // Names come from the first manifest only, so a bundle that the second build named
        // differently fails here as a missing file.
        foreach (var b in first.Manifest.Bundles)
            Assert.Equal(File.ReadAllBytes(Path.Combine(_temp.Combine("one"), b.FileName)), File.ReadAllBytes(Path.Combine(_temp.Combine("two"), b.FileName)));
        // The manifest's file name contains the version, so one name can serve for both folders
        // only because the versions were found equal above.
        string manifest = PackageFiles.ManifestFile("DefaultPackage", first.Manifest.PackageVersion);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_temp.Combine("one"), manifest)), File.ReadAllBytes(Path.Combine(_temp.Combine("two"), manifest)));

        // The new text has the same length as the old one, so a version made from paths and sizes
        // alone would not change and the test would fail.
        Write("Assets/AssetsPackage/UI/a.txt", "b");
        // This build goes into the folder that still holds the first one, so it also covers
        // building over earlier output.
        var third = Build("one");
        Assert.NotEqual(first.Manifest.PackageVersion, third.Manifest.PackageVersion);
        // The scripts were not touched, so their bundle must keep its file name even though the
        // package version moved.
        Assert.Equal(first.Manifest.FindBundle("luascripts")!.FileName, third.Manifest.FindBundle("luascripts")!.FileName);
        // The version file must hold the bare version with no line break, and must have replaced
        // the text written by the first build.
        Assert.Equal(third.Manifest.PackageVersion, File.ReadAllText(Path.Combine(_temp.Combine("one"), "DefaultPackage.version")));
    }

    [Fact]
    public void ScriptsAreTaggedAndAloneInOneBundle()
    {
        Write("Assets/LuaScripts/Main/main.txt", "1");
        Write("Assets/LuaScripts/UI/View.bytes", "2");
        Write("Assets/AssetsPackage/UI/a.txt", "a");
        var m = Build("out").Manifest;
        var scripts = m.Assets.Where(a => a.AssetPath.StartsWith("Assets/LuaScripts/", StringComparison.Ordinal)).ToList();
        // Single throws for no tag as well as for two, so this also proves that a script has
        // exactly one tag.
        Assert.All(scripts, s => Assert.Equal(("luascripts", AssetKinds.TextAsset, "LuaScript"), (s.BundleName, s.AssetType, s.Tags.Single())));
        // Sequence equality checks both ways: the bundle holds no asset from elsewhere, and lists
        // its scripts in manifest order.
        Assert.Equal(scripts, m.AssetsOf("luascripts"));
        Assert.DoesNotContain(m.Assets.Except(scripts), a => a.Tags.Contains("LuaScript"));
    }

    /// <summary>
    /// Empty rules text means that no rules file is written, while "[]" writes one that holds no
    /// rule, and that is an error. The rows work together with the main.txt that the test adds.
    /// With {dir}, for instance, main.txt and Sub/b.txt lie in different folders and so land in two
    /// bundles, which breaks the demand for a single script bundle. In the row with two rules, both
    /// put their files into "all", so x.txt ends up beside the scripts.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRules => new()
    {
        // rules file, a file that breaks them, the message
        { "", "Assets/LuaScripts/pic.png", "must be a text asset tagged LuaScript" },
        { "", "Assets/AssetsPackage/UI/unknown.xyz", "no asset kind for the extension" },
        { "[{\"pattern\":\"Assets/**\",\"bundle\":\"all\",\"tags\":[\"LuaScript\"]}]", "Assets/Other/x.txt", "outside Assets/LuaScripts/" },
        { "[{\"pattern\":\"Assets/LuaScripts/**\",\"bundle\":\"all\",\"kind\":\"TextAsset\",\"tags\":[\"LuaScript\"]},{\"pattern\":\"Assets/**\",\"bundle\":\"all\"}]",
          "Assets/Other/x.txt", "shares the script bundle" },
        { "[{\"pattern\":\"Assets/LuaScripts/**\",\"bundle\":\"{dir}\",\"kind\":\"TextAsset\",\"tags\":[\"LuaScript\"]}]",
          "Assets/LuaScripts/Sub/b.txt", "every script must be in" },
        { "[]", "Assets/AssetsPackage/a.txt", "holds no rule" },
    };

    [Theory]
    [MemberData(nameof(BrokenRules))]
    public void ABrokenRuleFailsTheBuildWithAClearMessage(string rules, string file, string message)
    {
        // A valid script is present in every case, so the build fails over the rule under test and
        // not over a lack of scripts.
        Write("Assets/LuaScripts/main.txt", "1");
        if (rules.Length > 0) Write(PackRules.RulesFileName, rules);
        Write(file, "x");
        var e = Assert.Throws<PackRuleException>(() => Build("out"));
        Assert.Contains(message, e.Message);
        // The output folder must not even exist, so the rules have to be checked before anything
        // is written.
        Assert.False(Directory.Exists(_temp.Combine("out")));
    }

    /// <summary>
    /// The version becomes part of a file name, so separators and parent steps are refused. An
    /// empty string is refused too, unlike null, which asks the builder to choose.
    /// </summary>
    [Theory]
    [InlineData("../up")]
    [InlineData("a/b")]
    [InlineData("")]
    public void AnUnsafeVersionIsRefused(string version)
    {
        Write("Assets/LuaScripts/main.txt", "1");
        Assert.Throws<PackRuleException>(() => Build("out", version));
    }

    /// <summary>
    /// Each case first fails for its own reason, then has the cause removed and builds again with
    /// the same options and output folder, so a failed build must leave nothing that blocks the
    /// next.
    /// </summary>
    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("clash", "would replace another asset")]
    [InlineData("norule", "no packing rule takes")]
    public void ACodeModuleIsCarriedAsATextAssetOrTheBuildFailsClearly(string problem, string message)
    {
        Write("Assets/LuaScripts/main.txt", "1");
        _temp.Write("bin/GameLogic.dll", [77, 90, 1, 2]);
        string module = _temp.Combine("bin/GameLogic.dll");
        // This is the path the module itself is given: the code module folder, then its file name
        // with .bytes added.
        if (problem == "clash") Write("Assets/AssetsPackage/Dll/GameLogic.dll.bytes", "x");
        // The only rule covers the scripts, so nothing matches the path given to the module.
        if (problem == "norule") Write(PackRules.RulesFileName, "[{ \"pattern\": \"Assets/LuaScripts/**\", \"bundle\": \"luascripts\", \"tags\": [\"LuaScript\"] }]");
        // The local function reads problem when it is called, not when it is declared. Clearing
        // problem below is therefore enough to make the second call use the module that exists.
        PackageBuildResult Carry() => PackageBuilder.Build(new PackageBuildOptions
        {
            ContentRoot = Content, OutputFolder = _temp.Combine("out"), SigningKey = _key,
            CodeModules = [problem == "missing" ? _temp.Combine("bin/Absent.dll") : module],
        });
        var e = Assert.Throws<PackRuleException>(Carry);
        Assert.Contains(message, e.Message);

        if (problem == "clash") File.Delete(Path.Combine(Content, "Assets/AssetsPackage/Dll/GameLogic.dll.bytes"));
        if (problem == "norule") File.Delete(Path.Combine(Content, PackRules.RulesFileName));
        problem = "";
        var asset = Carry().Manifest.Assets.Single(a => a.AssetPath == PackRules.CodeModuleFolder + "GameLogic.dll.bytes");
        Assert.Equal(AssetKinds.TextAsset, asset.AssetType);
        // A location drops only the last extension, so GameLogic.dll.bytes is loaded as
        // GameLogic.dll.
        Assert.Equal("Assets/AssetsPackage/Dll/GameLogic.dll", asset.Location);
    }
}
