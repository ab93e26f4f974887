/*
 * Tests Dropdown by opening its list, choosing items and setting values in code. Build
 * instantiates the JSON template under the canvas and records change reports in _changes, which
 * starts empty for each test. Clicks are aimed by geometry: the control is centred on the canvas
 * and Item computes where a list entry lies below it. The sizes in the JSON and the numbers in
 * Item must therefore change together.
 */
using System.Numerics;
using Tarnwick.Engine.Templates;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using UiText = Tarnwick.Engine.Ui.Text;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Controls;

public class DropdownTests : IDisposable
{
    readonly PointerDriver _p = new();
    readonly List<int> _changes = new();
    public void Dispose() => _p.Dispose();

    // A 200 x 40 dropdown at the centre; its list hangs below it, items 30 high from the list's top.
    const string Json = """
    { "name": "Dropdown", "components": [
        { "type": "RectTransform", "sizeDelta": [200, 40] },
        { "type": "Image" },
        { "type": "Dropdown", "template": { "ref": "Template#RectTransform" }, "captionText": { "ref": "Label#Text" },
          "itemText": { "ref": "Template/Viewport/Content/Item/Item Label#Text" },
          "options": [ { "text": "红" }, { "text": "Green" }, { "text": "Blue" } ] } ],
      "children": [
        { "name": "Label", "components": [ { "type": "RectTransform", "sizeDelta": [200, 40] }, { "type": "Text", "raycastTarget": false } ] },
        { "name": "Template", "active": false, "components": [
            { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 1], "sizeDelta": [0, 150] },
            { "type": "Image" }, { "type": "ScrollRect", "content": { "ref": "Template/Viewport/Content#RectTransform" }, "horizontal": false } ],
          "children": [
            { "name": "Viewport", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "RectMask" } ],
              "children": [
                { "name": "Content", "components": [ { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 30] } ],
                  "children": [
                    { "name": "Item", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 30] },
                        { "type": "Image" }, { "type": "Toggle" } ],
                      "children": [ { "name": "Item Label", "components": [ { "type": "RectTransform", "sizeDelta": [200, 30] }, { "type": "Text", "raycastTarget": false } ] } ] } ] } ] } ] } ] }
    """;

    Dropdown Build()
    {
        var o = Template.Parse(Json).Instantiate(_p.Ui.Canvas.Transform);
        var d = o.GetComponent<Dropdown>()!;
        // Attached after instantiation, so _changes holds only what is reported from here on.
        d.OnValueChanged.AddListener(_changes.Add);
        _p.Ui.T.Host.RunFrames(1);
        return d;
    }

    /// <summary>
    /// The control's lower edge is at -20 and the first item's middle 15 below that, at -35. Item 2
    /// is then at -35 - 60 = -95.
    /// </summary>
    static Vector2 Item(int i) => new(0, -20 - 15 - 30 * i); // below the 40 high control, at the item's middle

    [Fact]
    public void Clicking_opens_the_list_and_choosing_an_item_sets_the_value_and_closes_it()
    {
        var d = Build();
        Assert.Equal("红", d.CaptionText!.Value);

        _p.Click(Vector2.Zero);
        // Checked first, so that a template problem shows up as its own error and not just as a
        // list that failed to open.
        Assert.Empty(_p.Ui.T.Errors);
        Assert.True(d.IsExpanded);
        var list = d.Transform.Find("Dropdown List")!;
        var labels = list.SceneObject.GetComponentsInChildren<UiText>().Select(t => t.Value);
        Assert.Equal(["红", "Green", "Blue"], labels);
        // The template's height is 150, but three items of 30 need only 90.
        Assert.Equal(90, ((RectTransform)list).Rect.Height);      // shrunk to its three items

        _p.Click(Item(2));

        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal([2], _changes);
        Assert.Equal("Blue", d.CaptionText.Value);
        // IsExpanded turns false at once, but the list object is looked for only after another
        // frame has given its removal time to happen.
        _p.Ui.T.Host.RunFrames(1);
        Assert.Null(d.Transform.Find("Dropdown List"));
    }

    [Fact]
    public void A_click_beside_the_open_list_closes_it_and_chooses_nothing()
    {
        var d = Build();
        _p.Click(Vector2.Zero);
        _p.Click(new Vector2(0, 300));
        Assert.False(d.IsExpanded);
        Assert.Empty(_changes);
        // If a full-screen blocker were left behind, it would linger unseen after the first click.
        // The point is far above the control, so this click must not open the list again either.
        _p.Click(new Vector2(0, 300));  // the blocker is gone with the list
        Assert.False(d.IsExpanded);
    }

    [Fact]
    public void Values_set_in_code_stay_within_the_options_and_report_only_changes()
    {
        var d = Build();
        // With three options, 99 becomes 2 and is reported, setting 2 again is silent, and -5
        // becomes 0 and is reported.
        d.Value = 99;
        d.Value = 2;
        d.Value = -5;
        d.AddOptions(["Cyan", "Magenta"]);
        // Two added options make five, so index 4 is valid and the caption follows although
        // nothing is reported.
        d.SetValueWithoutNotify(4);
        Assert.Equal("Magenta", d.CaptionText!.Value);
        d.ClearOptions();
        // With no options left there is no index to move to, so nothing is reported and the
        // caption stays empty.
        d.Value = 1;

        Assert.Equal([2, 0], _changes);
        Assert.Equal("", d.CaptionText.Value);
    }

    [Fact]
    public void A_template_without_an_item_toggle_is_reported_and_opens_nothing()
    {
        var d = Build();
        // The template is inactive, so the search has to include inactive objects.
        // DestroyImmediate removes the toggles before the click, whereas a delayed removal could
        // leave them there for it to find.
        foreach (var t in d.Template!.SceneObject.GetComponentsInChildren<Toggle>(includeInactive: true)) EngineObject.DestroyImmediate(t);
        _p.Click(Vector2.Zero);
        Assert.False(d.IsExpanded);
        Assert.Contains(_p.Ui.T.Errors, e => e.Contains("template", StringComparison.Ordinal));
    }
}
