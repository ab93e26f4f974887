using System.Text.Json.Nodes;
using Tarnwick.Engine;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Testing;

/// <summary>
/// The sample game's first scene (content/Resources/Scenes/Boot.json) as it ships, for tests that need the
/// objects the game looks up by name: the root canvas "Global_UI" with "Global_UI/Canvas" and its layers
/// "Layer1".."Layer5", the event system and "UICamera". The launcher and the start-up settings are left
/// out, since they would start the patch flow.
/// </summary>
public static class ShippedScene
{
    public static readonly string[] UiRoots = ["Global_UI", "EventSystem", "UICamera"];

    public static string File => Path.Combine(RepositoryPaths.Content, "Resources", "Scenes", "Boot.json");

    /// <summary>Loads the scene's UI roots into the current host.</summary>
    public static IReadOnlyList<SceneObject> LoadUi()
    {
        var scene = Template.Load(File);
        var kept = new JsonArray();
        foreach (var o in (JsonArray)scene.Root["objects"]!)
            if (o is JsonObject obj && UiRoots.Contains(obj["name"]?.GetValue<string>())) kept.Add(obj.DeepClone());
        var ui = new JsonObject { ["name"] = scene.Name, ["objects"] = kept };
        return SceneLoader.Load(Template.Parse(ui.ToJsonString()), "Boot");
    }
}
