/*
 * Tests how JSON templates become live scene objects and how they are saved, cloned and loaded as
 * settings or whole scenes. Panel carries a mix of field types and notes in Awake what it saw,
 * which shows whether the data came before the creation steps. The template tests start from the
 * same JSON text and compare the live result; the tests of resources first write their files below
 * the host's folder and then load them by name.
 */
using Tarnwick.Testing;
using System.Numerics;
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Tests;

public class TemplateTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    public enum Mode { Off, On }

    /// <summary>
    /// Not a component, so a list of these is written in place as JSON objects and not as
    /// references.
    /// </summary>
    [Serializable]
    public sealed class Row
    {
        public string key = "";
        public int value;
    }

    public sealed class Panel : Component
    {
        public string Title = "";
        public int Count;
        public float Ratio;
        public Mode Mode;
        public Color Tint = Color.White;
        public Vector2 Offset;
        public List<Row> Rows = new();
        public SceneObject? Target;
        public Panel? Peer;
        /// <summary>
        /// Private, yet loaded and saved because of the attribute; the property below lets a test
        /// read it.
        /// </summary>
        [SerializeField] Transform? _button;
        public Transform? Button => _button;
        /// <summary>
        /// Starts at -1 so that an Awake that has not run differs from one that saw a count of 0.
        /// The attribute keeps it out of saved and cloned data.
        /// </summary>
        [NotSerialized] public int AwakeSawCount = -1;
        protected internal override void Awake() => AwakeSawCount = Count;
    }

    /// <summary>
    /// A "ref" is a path of child names below the root, and "#" picks a component at its end. The
    /// same path serves Target and _button, where the field's type decides between the object and
    /// its transform. The unknown component type is there on purpose.
    /// </summary>
    const string Json = """
    { "name": "Window", "components": [
        { "type": "Transform", "localPosition": [1, 2, 0] },
        { "type": "Panel", "Title": "你好 Tarnwick", "Count": 3, "Ratio": 0.5, "Mode": "On", "Tint": "#FF000080",
          "Offset": [4, 5], "Rows": [ { "key": "a", "value": 1 }, { "key": "b", "value": 2 } ],
          "Target": { "ref": "Body/Ok" }, "Peer": { "ref": "Body#Panel" }, "_button": { "ref": "Body/Ok" } },
        { "type": "NoSuchComponent", "x": 1 } ],
      "children": [
        { "name": "Body", "components": [ { "type": "Panel", "Count": 7 } ],
          "children": [ { "name": "Ok", "active": false } ] } ] }
    """;

    [Fact]
    public void Instantiate_sets_fields_resolves_references_and_runs_creation_after_the_data_is_in()
    {
        var root = Template.Parse(Json).Instantiate();
        var panel = root.GetComponent<Panel>()!;
        var body = root.Transform.Find("Body")!.SceneObject;

        Assert.Equal("你好 Tarnwick", panel.Title);
        // Three and not 0, so the fields were filled before Awake ran.
        Assert.Equal(3, panel.AwakeSawCount);
        Assert.Equal(Mode.On, panel.Mode);
        // Hex 80 is 128 of 255, about 0.502, hence only two decimals.
        Assert.Equal(0.5f, panel.Tint.A, 2);
        Assert.Equal(new Vector2(4, 5), panel.Offset);
        Assert.Equal(new[] { "a", "b" }, panel.Rows.Select(r => r.key));
        Assert.Same(body.Transform.Find("Ok")!.SceneObject, panel.Target);
        Assert.Same(body.GetComponent<Panel>(), panel.Peer);
        Assert.Same(panel.Target!.Transform, panel.Button);
        Assert.False(panel.Target.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), root.Transform.LocalPosition);
        // The unknown type keeps its place as a null slot, so the indices of the components around
        // it do not shift.
        Assert.Null(root.GetComponentSlots()[2]);
        Assert.Single(_t.Warnings, w => w.Contains("NoSuchComponent"));
    }

    [Fact]
    public void A_saved_live_tree_loads_back_with_the_same_values_and_references()
    {
        var original = Template.Parse(Json).Instantiate();
        // Changed after loading, so the saved file must come from the live objects and not from
        // the text they were made of.
        original.GetComponent<Panel>()!.Count = 42;
        string file = Path.Combine(_t.Folder, "saved.json");
        Template.FromLive(original).Save(file);

        var copy = Template.Load(file).Instantiate();
        var panel = copy.GetComponent<Panel>()!;
        Assert.Equal(42, panel.Count);
        Assert.Same(copy.Transform.Find("Body/Ok")!.SceneObject, panel.Target);
        Assert.Same(copy.Transform.Find("Body")!.SceneObject.GetComponent<Panel>(), panel.Peer);
        // The type that could not be created is still written out at its old index, so loading and
        // saving does not lose it.
        Assert.Equal("NoSuchComponent", ((System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!)["components"]![2]!["type"]!.GetValue<string>());
    }

    [Fact]
    public void A_clone_keeps_local_coordinates_points_inside_at_the_copy_and_stays_inactive_when_the_original_was()
    {
        var parent = new SceneObject("Parent");
        // The offset tells the two ways of parenting apart: keeping the world position would give
        // the clone a local x of -99 instead of 1.
        parent.Transform.LocalPosition = new(100, 0, 0);
        var original = Template.Parse(Json).Instantiate();
        var outside = new SceneObject("Outside");
        // Points outside the cloned tree, so the copy must keep this very object, while Peer,
        // which points inside, must move to the copy's own Body.
        original.GetComponent<Panel>()!.Target = outside;
        original.SetActive(false);

        var clone = SceneObject.Instantiate(original, parent.Transform);
        Assert.False(clone.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), clone.Transform.LocalPosition);
        var panel = clone.GetComponent<Panel>()!;
        Assert.Same(outside, panel.Target);
        Assert.Same(clone.Transform.Find("Body")!.SceneObject.GetComponent<Panel>(), panel.Peer);
        // The original's Awake stored 3. The clone shows -1 because it is inactive, so its Awake
        // has not run, and the field is not copied.
        Assert.Equal(-1, panel.AwakeSawCount);
    }

    [Fact]
    public void Settings_assets_load_by_name_from_the_resources_folder()
    {
        File.WriteAllText(Path.Combine(_t.Folder, "content", "Resources", "Demo.json"),
            """{ "type": "DemoSettings", "Rows": [ { "key": "k", "value": 9 } ], "Label": "x" }""");
        var s = Resources.LoadSettings<DemoSettings>("Demo")!;
        Assert.Equal(9, s.Rows[0].value);
        Assert.Equal("x", s.Label);
        Assert.Null(Resources.LoadSettings<DemoSettings>("Missing"));
        // A name that climbs out of the resources folder gives null as a missing one does, but
        // also logs an error with the name in it.
        Assert.Null(Resources.LoadTemplate("../outside"));
        Assert.Contains(_t.Errors, e => e.Contains("../outside"));
    }

    /// <summary>
    /// Loads both a public field and a public property; the "type" in the file is the class name.
    /// </summary>
    public sealed class DemoSettings : SettingsAsset
    {
        public List<Row> Rows = new();
        public string Label { get; set; } = "";
    }
}

public class SceneLoadTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    public sealed class Finder : Component
    {
        /// <summary>
        /// Static, so the test can read it without finding the component; it outlives a test and is
        /// therefore cleared before the load.
        /// </summary>
        public static SceneObject? Seen;
        public string Target = "";
        protected internal override void Awake() => Seen = SceneObject.Find(Target);
    }

    [Fact]
    public void Creation_steps_of_a_scene_run_once_every_object_of_it_exists_and_is_active()
    {
        File.WriteAllText(Path.Combine(_t.Folder, "content", "Resources", "Scenes.json"), "{}");
        Directory.CreateDirectory(Path.Combine(_t.Folder, "content", "Resources", "Scenes"));
        // First looks for Layer5, which belongs to an object listed after it. The search in Awake
        // can succeed only if the whole scene is built before any creation step runs.
        File.WriteAllText(Path.Combine(_t.Folder, "content", "Resources", "Scenes", "Two.json"), """
            { "name": "Two", "objects": [
              { "name": "First", "components": [ { "type": "Transform" }, { "type": "Finder", "Target": "Layer5" } ] },
              { "name": "UIRoot", "children": [ { "name": "Layer5" } ] },
              { "name": "Off", "active": false } ] }
            """);
        Finder.Seen = null;
        var roots = SceneLoader.Load("Two");
        Assert.Equal("Layer5", Finder.Seen?.Name);
        Assert.False(roots[2].ActiveSelf);
    }
}
