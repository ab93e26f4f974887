/*
 * Pins the exact text JsonBuilder writes, including member order, and the names it refuses.
 */
namespace Tarnwick.Game.Tests.Sdk;

public sealed class JsonBuilderTests
{
    [Fact]
    public void Attributes_come_first_then_children_and_nodes_nest()
    {
        // Values are written as strings, so 1 becomes "1" and -2 becomes "-2", while null and a
        // node without members both become "". The attribute "at" is added last yet comes out
        // first, because attributes precede the other members of their node.
        string json = new JsonBuilder()
            .AddValue("v", 1)
            .AddNode("n").AddAttribute("x", "1").AddValue("y", null).EndNode()
            .AddNode("empty").EndNode()
            .AddAttribute("at", -2L)
            .EndNode().EndNode() // closing the root does nothing
            .AddValue("w", "z")
            .ToJson();

        Assert.Equal("{\"at\":\"-2\",\"v\":\"1\",\"n\":{\"x\":\"1\",\"y\":\"\"},\"empty\":\"\",\"w\":\"z\"}", json);
    }

    [Fact]
    public void A_repeated_name_keeps_its_place_and_takes_the_last_value()
    {
        string json = new JsonBuilder().AddValue("a", "1").AddValue("b", "2").AddValue("a", "3").ToJson();
        Assert.Equal("{\"a\":\"3\",\"b\":\"2\"}", json);
    }

    [Fact]
    public void The_root_name_is_never_written()
    {
        Assert.Equal("{}", new JsonBuilder("report").ToJson());
    }

    /// <summary>
    /// The rows cover a leading digit, a colon and a space, and each must be refused by the
    /// constructor as well as by the three adding methods.
    /// </summary>
    [Theory]
    [InlineData("9")]
    [InlineData("x:y")]
    [InlineData("has space")]
    public void Bad_names_fail_everywhere(string name)
    {
        Assert.Throws<ArgumentException>(() => new JsonBuilder(name));
        Assert.Throws<ArgumentException>(() => new JsonBuilder().AddNode(name));
        Assert.Throws<ArgumentException>(() => new JsonBuilder().AddValue(name, "v"));
        Assert.Throws<ArgumentException>(() => new JsonBuilder().AddAttribute(name, "v"));
    }
}
