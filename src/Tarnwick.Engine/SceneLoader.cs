using System.Text.Json.Nodes;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine;

/// <summary>
/// Scenes are templates of several roots: Resources/Scenes/NAME.json holds { "name": ..., "objects": [ ... ] }.
/// Loading one destroys the non-persistent roots of the current scene first.
/// </summary>
public static class SceneLoader
{
    static readonly PerHost<string?> Scenes = new();

    /// <summary>The scene the current host loaded last.</summary>
    public static string? CurrentScene { get => Scenes.Value; private set => Scenes.Value = value; }

    public static bool Exists(string name) => Resources.Exists("Scenes/" + name);

    public static IReadOnlyList<SceneObject> Load(string name)
    {
        var template = Resources.LoadTemplate("Scenes/" + name)
                       ?? throw new FileNotFoundException($"scene '{name}' not found in {Resources.RootFolder}");
        return Load(template, name);
    }

    public static IReadOnlyList<SceneObject> Load(Template scene, string name)
    {
        var host = EngineHost.RequireCurrent();
        host.UnloadSceneObjects();
        CurrentScene = name;
        var roots = new List<(SceneObject Root, bool Active)>();
        if (scene.Root["objects"] is JsonArray objects)
            foreach (var node in objects)
                if (node is JsonObject o) roots.Add((TemplateInstantiator.Build(host, o, null, null, out bool active), active));
        // Every object of the scene exists, active, before the first creation step runs, so a step may find any of them.
        foreach (var (root, active) in roots)
            if (active) root.SetActiveFlagOnly(true);
        foreach (var (root, active) in roots)
            if (active) root.PropagateActivation(true);
        return roots.Select(r => r.Root).ToList();
    }
}
