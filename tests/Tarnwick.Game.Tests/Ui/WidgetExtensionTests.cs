/*
 * Checks three small UI components that sit beside a text, a dropdown and a slider. Each test
 * builds its widget through the shared UiFixture, which Dispose tears down, and then drives the
 * component directly. The label tests go through the Label helper because there the order of setup
 * matters, while the other two add or call the component in place.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Engine.Ui.Events;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class WidgetExtensionTests : IDisposable
{
    readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The object is switched off while the component is added, so materialPrefab is already
    /// assigned when the component first becomes active.
    /// </summary>
    TextMeshProUGUIMatExtend Label(string name, Material? prefab)
    {
        var text = _ui.Add<Text>(name);
        text.SceneObject.SetActive(false);
        var ext = text.SceneObject.AddComponent<TextMeshProUGUIMatExtend>();
        ext.materialPrefab = prefab;
        text.SceneObject.SetActive(true);
        return ext;
    }

    [Fact]
    public void Each_label_gets_its_own_material_copy_for_its_outline()
    {
        var prefab = new Material(Material.Default);
        var a = Label("a", prefab);
        var b = Label("b", prefab);
        a.SetColor("#FF0000", "#00FF00");
        var la = a.SceneObject.GetComponent<Text>()!;
        var lb = b.SceneObject.GetComponent<Text>()!;
        Assert.Equal(new Color(1, 0, 0), la.Color);
        Assert.Equal(new Color(0, 1, 0), la.Material.GetColor("_OutlineColor"));
        Assert.False(lb.Material.Colors.ContainsKey("_OutlineColor"));
        Assert.False(prefab.Colors.ContainsKey("_OutlineColor"));
        // A string that is not a colour ends as a white outline instead of an exception.
        b.SetOutLineColor("no colour");
        Assert.Equal(Color.White, lb.Material.GetColor("_OutlineColor"));
    }

    [Fact]
    public void Options_are_appended_in_array_order()
    {
        var dropdown = _ui.Add<Dropdown>("dropdown");
        dropdown.AddOptions(new List<string> { "old" });
        var ext = dropdown.SceneObject.AddComponent<TMP_DropdownExtend>();
        // An empty array and null both leave the list alone, so only "old" is counted.
        ext.AddOptions([]);
        ext.AddOptions(null);
        Assert.Single(dropdown.Options);
        ext.AddOptions(["one", "two"]);
        Assert.Equal(["old", "one", "two"], ext.Dropdown!.Options.Select(o => o.text));
    }

    [Fact]
    public void The_slider_reports_the_start_and_end_of_a_drag()
    {
        var slider = _ui.Add<UISlider>("slider");
        var heard = new List<string>();
        var data = new PointerEventData(null);
        // No handler is set yet, so this first drag must pass without throwing, and it adds
        // nothing to the heard list.
        slider.OnBeginDrag(data);
        slider.beiginDrag = e => heard.Add(e == data ? "begin" : "?");
        slider.endDrag = e => heard.Add(e == data ? "end" : "?");
        slider.OnBeginDrag(data);
        slider.OnEndDrag(data);
        Assert.Equal(["begin", "end"], heard);
    }
}
