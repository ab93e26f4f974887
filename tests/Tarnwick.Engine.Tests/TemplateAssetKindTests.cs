/*
 * Instantiates a template whose image names a texture where a sprite is needed, and checks the
 * resulting field and the host's warnings. Parsing and instantiating run under the current test
 * host, which collects the warnings that the tests then filter by asset reference.
 */
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests;

/// <summary>An asset field that names an asset of another kind: the field stays empty and the content's author hears of it once.</summary>
public sealed class TemplateAssetKindTests
{
    /// <summary>
    /// Both children name the same asset, which is a Texture2D. Only Far's field asks for a Sprite,
    /// so Near is the control that shows the reference itself resolves.
    /// </summary>
    const string Json = """
        { "name": "Sky", "components": [ { "type": "RectTransform" } ],
          "children": [
            { "name": "Far", "components": [ { "type": "RectTransform" },
                { "type": "Image", "sprite": { "asset": "builtin:Checker" } } ] },
            { "name": "Near", "components": [ { "type": "RectTransform" },
                { "type": "RawImage", "texture": { "asset": "builtin:Checker" } } ] } ] }
        """;

    /// <summary>
    /// Other warnings of the host are left out, so the counts concern this asset alone.
    /// </summary>
    static string[] KindWarnings(TestHost t) =>
        [.. t.Warnings.Where(w => w.Contains("builtin:Checker", StringComparison.Ordinal))];

    [Fact]
    public void A_texture_where_a_sprite_is_asked_for_leaves_the_field_empty_with_one_warning_naming_template_field_and_reference()
    {
        using var t = new TestHost();
        var template = Template.Parse(Json);
        var first = template.Instantiate();
        template.Instantiate();
        template.Instantiate();

        Assert.Null(first.Transform.Find("Far")!.SceneObject.GetComponent<Image>()!.Sprite);
        // the right kind in the same template loads as before
        Assert.NotNull(first.Transform.Find("Near")!.SceneObject.GetComponent<RawImage>()!.Texture);
        // Three instances were made from the template, yet one warning is expected, so the repeats
        // must be suppressed.
        var warning = Assert.Single(KindWarnings(t));
        Assert.Contains("'Sky'", warning, StringComparison.Ordinal);
        Assert.Contains("Image.sprite", warning, StringComparison.Ordinal);
        Assert.Contains("Sprite", warning, StringComparison.Ordinal);
        Assert.Contains("Texture2D", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_host_warns_for_itself()
    {
        // Each pass disposes its host before the next begins. If the record of given warnings
        // outlived a host, the second pass would find none.
        for (int run = 0; run < 2; run++)
        {
            using var t = new TestHost();
            Template.Parse(Json).Instantiate();
            Assert.Single(KindWarnings(t));
        }
    }
}
