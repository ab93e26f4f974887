/*
 * Tests how C# member names become keys in template data, and that templates using those keys load
 * back to the same values. The theories ask SerializedMembers directly, while the facts go the
 * whole way through parsing, instantiating, saving and loading, with the nested Gauge component as
 * the subject. xUnit builds a new instance of the class for each test case, so each gets its own
 * TestHost, whose folder holds the saved file.
 */
using System.Text.Json.Nodes;
using Tarnwick.Engine.Physics2D;
using Tarnwick.Engine.Templates;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests;

/// <summary>Template data names every member one way (camelCase, no "_" or "m_"), whatever the code calls it.</summary>
public class TemplateDataNameTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each stored member has a different naming style. The getters let the tests compare private
    /// fields, and they must stay out of the data: a written Slot property would add a "slot" key
    /// and break the exact key list below.
    /// </summary>
    public sealed class Gauge : Component
    {
        [SerializeField] float _speed = 1;
        [SerializeField] int m_Count;
        public string Title = "";
        [SerializeField] string slot_Item = "";
        public float Speed => _speed;
        public int Count => m_Count;
        public string Slot => slot_Item;
    }

    /// <summary>
    /// Only leading underscores or a leading "m_" are dropped, so "__x" gives "x" but the
    /// underscore inside "slot_Item" stays.
    /// </summary>
    [Theory]
    [InlineData("_image1", "image1")]
    [InlineData("m_Direction", "direction")]
    [InlineData("PlayMode", "playMode")]
    [InlineData("radius", "radius")]
    [InlineData("slot_Item", "slot_Item")]
    [InlineData("__x", "x")]
    public void A_member_name_has_one_data_name(string member, string key) => Assert.Equal(key, SerializedMembers.DataName(member));

    [Fact]
    public void Saved_templates_use_the_data_names_and_read_back()
    {
        var loaded = Template.Parse("""{ "name": "x", "components": [ { "type": "Transform" }, { "type": "Gauge", "speed": 2.5, "count": 4, "title": "塔", "slot_Item": "a" } ] }""")
            .Instantiate().GetComponent<Gauge>()!;
        Assert.Equal((2.5f, 4, "塔", "a"), (loaded.Speed, loaded.Count, loaded.Title, loaded.Slot));

        string file = Path.Combine(_t.Folder, "gauge.json");
        Template.FromLive(loaded.SceneObject).Save(file);
        var data = JsonNode.Parse(File.ReadAllText(file))!["components"]!.AsArray()
            .Single(c => c!["type"]!.GetValue<string>() == "Gauge")!.AsObject();
        // Sorting by ordinal makes the check independent of the order in which keys are written.
        Assert.Equal(["count", "slot_Item", "speed", "title", "type"], data.Select(p => p.Key).Order(StringComparer.Ordinal));
        var copy = Template.Load(file).Instantiate().GetComponent<Gauge>()!;
        Assert.Equal((2.5f, 4, "塔", "a"), (copy.Speed, copy.Count, copy.Title, copy.Slot));
    }

    [Fact]
    public void Keys_in_the_older_forms_still_read()
    {
        // Here the keys are the raw member names. "_speed" must reach the same field as "speed",
        // so data written either way loads.
        var g = Template.Parse("""{ "name": "x", "components": [ { "type": "Transform" }, { "type": "Gauge", "_speed": 3, "m_Count": 5, "Title": "t" } ] }""")
            .Instantiate().GetComponent<Gauge>()!;
        Assert.Equal((3f, 5, "t"), (g.Speed, g.Count, g.Title));
    }

    [Theory]
    [InlineData(typeof(CircleCollider2D), new[] { "offset", "radius" })]
    [InlineData(typeof(BoxCollider2D), new[] { "offset", "size" })]
    [InlineData(typeof(PolygonCollider2D), new[] { "offset", "points" })]
    public void Colliders_show_each_value_once_in_data_and_once_in_code(Type collider, string[] keys)
    {
        Assert.Equal(keys, SerializedMembers.Of(collider).Select(m => m.DataName).Order(StringComparer.Ordinal));
        // With no public instance fields, a collider's value cannot be reached both as a field and
        // as a property.
        Assert.Empty(collider.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance));
    }
}
