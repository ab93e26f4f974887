/*
 * Parses the game's content files and reports keys that no serialized member claims. Files
 * supplies paths relative to the content folder; for each, the theory checks the root object as
 * settings when its type names a settings class, then Walk searches the tree for component lists.
 * Check and Walk add to one list, so a file's mismatches are gathered before the test fails.
 */
using System.Text.Json.Nodes;
using Tarnwick.Engine;
using Tarnwick.Engine.Templates;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

/// <summary>The sample game's templates and settings name every field by its data name, so the files read one way.</summary>
public class ContentDataNameTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // A .prefab counts wherever it lies, a .json only below a folder named exactly Resources:
        // the separators on both sides keep out a folder such as "OldResources".
        foreach (var pattern in new[] { "*.prefab", "*.json" })
            foreach (var f in Directory.EnumerateFiles(RepositoryPaths.Content, pattern, SearchOption.AllDirectories))
                if (f.EndsWith(".prefab", StringComparison.Ordinal) || f.Contains($"{Path.DirectorySeparatorChar}Resources{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                    data.Add(Path.GetRelativePath(RepositoryPaths.Content, f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_component_and_settings_key_is_the_data_name_of_a_member(string file)
    {
        ComponentTypes.AddAssembly(typeof(GameStartSettting).Assembly);
        ComponentTypes.AddAssembly(typeof(ScratchoffGameItem).Assembly);
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryPaths.Content, file)));
        var wrong = new List<string>();
        // A root that names no settings type is not an error here; it only goes through Walk.
        if (root is JsonObject settings && settings["type"]?.GetValue<string>() is { } name && SettingsType(name) is { } type)
            Check(settings, SerializedMembers.OfRecord(type), name, wrong);
        Walk(root, wrong);
        Assert.Empty(wrong);
    }

    static void Walk(JsonNode? node, List<string> wrong)
    {
        // The descent also enters the components themselves, so lists nested inside them are
        // checked too.
        if (node is JsonArray list) { foreach (var n in list) Walk(n, wrong); return; }
        if (node is not JsonObject o) return;
        if (o["components"] is JsonArray components)
            foreach (var c in components.OfType<JsonObject>())
            {
                string typeName = c["type"]?.GetValue<string>() ?? "";
                if (ComponentTypes.Resolve(typeName) is { } type) Check(c, SerializedMembers.Of(type), typeName, wrong);
                else wrong.Add($"unknown component type '{typeName}'");
            }
        foreach (var (_, v) in o) Walk(v, wrong);
    }

    static void Check(JsonObject data, SerializedMember[] members, string typeName, List<string> wrong)
    {
        // The match is exact and case-sensitive: "Speed" is wrong where the data name is "speed".
        // The two exempt keys need no member.
        foreach (var (key, _) in data)
            if (key is not ("type" or "enabled") && !members.Any(m => m.DataName == key)) wrong.Add($"{typeName}.{key}");
    }

    static Type? SettingsType(string name) =>
        typeof(GameStartSettting).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && typeof(SettingsAsset).IsAssignableFrom(t));
}
