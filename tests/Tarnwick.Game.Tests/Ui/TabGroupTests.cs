/*
 * Checks tab selection, both for tabs in a UGUITabGroup and for a tab on its own. Group prepares a
 * group with a template tab, Create builds numbered tabs from it, and Listen records tab and group
 * callbacks in _heard, so a test can compare their order as one list. When the selection moves
 * within a group, the old tab hears False, the new one hears True, and then the group reports the
 * number.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui.Controls;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Ui;

public sealed class TabGroupTests : IDisposable
{
    readonly UiFixture _ui = new();
    readonly List<string> _heard = new();

    public void Dispose() => _ui.Dispose();

    UGUITab Tab(string name, UGUIBaseTabGroup? group = null)
    {
        var tab = _ui.Add<UGUITab>(name);
        tab.group = group;
        tab.obj_select = Child(tab, name + "-on");
        tab.obj_deselect = Child(tab, name + "-off");
        return tab;
    }

    static SceneObject Child(Component parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    UGUITabGroup Group(int count, bool startNotify = false)
    {
        var group = _ui.Add<UGUITabGroup>("group");
        group.isAutoCreate = true;
        group.autoCreateCount = count;
        group.isStartNotify = startNotify;
        group.tab = Tab("template", group);
        group.tab.Transform.SetParent(group.Transform, false);
        return group;
    }

    /// <summary>
    /// Called after Create, so the tabs' first selection is not heard. With isStartNotify set,
    /// OnSelected still calls its new listener at once with the current index, which is where
    /// "selected 0" comes from.
    /// </summary>
    void Listen(UGUITabGroup group)
    {
        foreach (var t in group.Tabs ?? []) { var n = t.intParam; t.OnChangeValue(on => _heard.Add($"tab{n} {on}")); }
        group.OnSelected(i => _heard.Add($"selected {i}"));
    }

    [Theory]
    [InlineData(true, "selected 0")]
    [InlineData(false, null)]
    public void Create_builds_the_tabs_selects_the_first_and_hides_the_template(bool startNotify, string? heardAtOnce)
    {
        var group = Group(3, startNotify);
        group.Create();
        var tabs = group.Tabs!;
        Assert.Equal([0, 1, 2], tabs.Select(t => t.intParam));
        Assert.False(group.tab!.SceneObject.ActiveSelf);
        Assert.All(tabs, t => Assert.True(t.SceneObject.ActiveSelf && t.Transform.Parent == group.Transform));
        Assert.Equal([true, false, false], tabs.Select(t => t.isOn));
        Assert.True(tabs[0].obj_select!.ActiveSelf);
        Assert.False(tabs[0].obj_deselect!.ActiveSelf);

        Listen(group);
        Assert.Equal(heardAtOnce == null ? [] : [heardAtOnce], _heard);
        _heard.Clear();

        tabs[2].SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["tab0 False", "tab2 True", "selected 2"], _heard);
        Assert.Equal(2, group.GetCurrentSelect());
        Assert.False(tabs[0].obj_select!.ActiveSelf);
        Assert.True(tabs[0].obj_deselect!.ActiveSelf);

        _heard.Clear();
        tabs[2].OnClick();      // the selected tab: nothing
        group.SelectIndex(2);   // likewise
        // This index and the next lie just outside the valid 0 to 2 and are ignored.
        group.SelectIndex(-1);
        group.SelectIndex(3);
        tabs[1].isOn = false;   // writing false in a group does nothing
        Assert.Empty(_heard);
        group.SelectIndex(1);
        Assert.Equal(["tab2 False", "tab1 True", "selected 1"], _heard);
    }

    [Fact]
    public void Create_with_one_tab_builds_nothing()
    {
        // A count of 1 leaves Tabs null, the template visible and the selection at -1, and
        // SelectIndex must cope with the null list.
        var group = Group(1);
        group.Create();
        Assert.Null(group.Tabs);
        group.SelectIndex(0);
        Assert.Equal(-1, group.GetCurrentSelect());
        Assert.True(group.tab!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_scene_selection_that_is_not_shown_is_selected_and_reported_without_a_deselect()
    {
        var group = _ui.Add<UGUITabGroup>("group");
        var a = Tab("a", group);
        // Only the field is set, so the tab counts as current while it is not yet on. The click is
        // then not taken for a repeat, and no False is heard.
        group.currentSelect = a;
        a.OnChangeValue(on => _heard.Add($"a {on}"));
        group.OnSelected(i => _heard.Add($"selected {i}"));
        // Changed after the listeners are attached: the group reports the tab's intParam as it is
        // at the click, not its position.
        a.intParam = 7;
        a.OnClick();
        Assert.Equal(["a True", "selected 7"], _heard);
    }

    [Fact]
    public void A_tab_on_its_own_toggles_on_each_click()
    {
        var tab = Tab("solo");
        // The null entry shows that gaps in the array are tolerated.
        tab.selectShowObj = [new SceneObject("extra"), null];
        tab.OnChangeValue(on => _heard.Add(on ? "on" : "off"));
        var click = tab.SceneObject.GetComponent<Button>()!.OnClick;
        click.Invoke();
        Assert.True(tab.selectShowObj[0]!.ActiveSelf);
        click.Invoke();
        // Outside a group, writing false notifies even though the tab is already off; in a group
        // the same write is ignored.
        tab.isOn = false; // told again, with no change
        Assert.Equal(["on", "off", "off"], _heard);
        Assert.False(tab.selectShowObj[0]!.ActiveSelf);
    }
}
