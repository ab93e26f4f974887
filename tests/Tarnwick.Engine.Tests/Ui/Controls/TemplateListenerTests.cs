/*
 * Checks that listeners written in a template's JSON are bound separately for each instance. The
 * test instantiates the panel, clones it, clicks the clone's button and toggle, and looks at the
 * targets in both copies, of which only the clone's may change. It then shows that removing the
 * listeners added in code leaves those from the template working.
 */
using System.Numerics;
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

public class TemplateListenerTests : IDisposable
{
    readonly PointerDriver _p = new();
    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Close targets the Popup object and gives SetActive a fixed "false". Mute targets the Toggle
    /// component on Echo and gives no argument, so set_IsOn receives the value that Mute's own
    /// event passes. Close covers the panel's centre and Mute sits 150 above it, so each can be
    /// clicked without touching the other.
    /// </summary>
    const string Json = """
    { "name": "Panel", "components": [ { "type": "RectTransform", "sizeDelta": [400, 400] } ],
      "children": [
        { "name": "Close", "components": [
            { "type": "RectTransform", "sizeDelta": [100, 100] },
            { "type": "Swatch" },
            { "type": "Button", "onClick": { "calls": [ { "target": { "ref": "Popup" }, "method": "SetActive", "argument": "false" } ] } } ] },
        { "name": "Popup", "components": [ { "type": "RectTransform" } ] },
        { "name": "Mute", "components": [
            { "type": "RectTransform", "anchoredPosition": [0, 150], "sizeDelta": [50, 50] },
            { "type": "Swatch" },
            { "type": "Toggle", "onValueChanged": { "calls": [ { "target": { "ref": "Echo#Toggle" }, "method": "set_IsOn" } ] } } ] },
        { "name": "Echo", "components": [ { "type": "RectTransform", "anchoredPosition": [150, 150] }, { "type": "Toggle" } ] } ] }
    """;

    [Fact]
    public void Listeners_set_in_a_template_run_with_fixed_and_passed_arguments_and_follow_clones()
    {
        var original = Template.Parse(Json).Instantiate(_p.Ui.Canvas.Transform);
        var clone = SceneObject.Instantiate(original, _p.Ui.Canvas.Transform);
        ((RectTransform)original.Transform).AnchoredPosition = new Vector2(0, 10000); // out of the way
        int codeClicks = 0;
        original.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(() => codeClicks++);
        _p.Ui.T.Host.RunFrames(1);

        _p.Click(Vector2.Zero);          // the clone's close button
        // Mute goes from off to on, and that true is what the clone's Echo ends up with.
        _p.Click(new Vector2(0, 150));   // the clone's mute toggle

        Assert.False(clone.Transform.Find("Popup")!.SceneObject.ActiveSelf);
        Assert.True(original.Transform.Find("Popup")!.SceneObject.ActiveSelf);
        Assert.True(clone.Transform.Find("Echo")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.False(original.Transform.Find("Echo")!.SceneObject.GetComponent<Toggle>()!.IsOn);
        Assert.Equal(0, codeClicks); // code listeners stay with their own object

        var button = clone.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!;
        button.OnClick.AddListener(() => codeClicks++);
        button.OnClick.RemoveAllListeners();                           // only the code's listeners go
        // The first click hid the popup; it has to be showing again for the next click to prove
        // that the template's call survived.
        clone.Transform.Find("Popup")!.SceneObject.SetActive(true);
        _p.Click(Vector2.Zero);
        Assert.False(clone.Transform.Find("Popup")!.SceneObject.ActiveSelf);
        Assert.Equal(0, codeClicks);
        Assert.Empty(_p.Ui.T.Warnings);
    }
}
