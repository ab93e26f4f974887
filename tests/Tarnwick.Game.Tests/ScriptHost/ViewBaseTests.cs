/*
 * Checks how a view gathers its named parts for the scripts and how it tells them of its end.
 * FindUI walks the children and fills three lists: ComponentNames and ComponentCount have one
 * entry per part, while TypeString and Components run flat through the parts' components in the
 * same order. DictToLuaTable then turns these into Lua tables keyed by part name. SetOnDestory
 * registers a table whose OnDestory function runs when the view's object is destroyed.
 */
using MVC;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

namespace Tarnwick.Game.Tests.ScriptHost;

public sealed class ViewBaseTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Parenting makes the object part of the view's tree, which must be complete before FindUI is
    /// called.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    [Fact]
    public void Parts_are_exported_by_name_with_their_components_in_order()
    {
        var view = new SceneObject("Shop").AddComponent<ViewWindow>();
        var btn = Child(view.SceneObject, "_btn");
        btn.AddComponent<CanvasGroup>();
        btn.AddComponent<Button>();
        var deep = Child(Child(view.SceneObject, "panel"), "_icon");
        deep.AddComponent<CanvasGroup>();
        view.FindUI();
        Assert.Equal(["_btn", "_icon"], view.ComponentNames);
        // The counts cut the flat lists into parts: _btn owns entries 0 to 2 and _icon entries 3
        // and 4. The object "panel" has no leading underscore and is not exported, but the search
        // still goes through it.
        Assert.Equal([3, 2], view.ComponentCount);
        Assert.Equal(["Transform", "CanvasGroup", "Button", "Transform", "CanvasGroup"], view.TypeString);
        Assert.Equal(view.ComponentCount.Sum(), view.Components.Count);

        _f.Lua.Globals.Set("view", view);
        // Entries under part names are overwritten, as "replaced" gives way to a table, while the
        // unrelated key "other" survives.
        Assert.Equal("Transform CanvasGroup Button 3 | Transform CanvasGroup 2 | kept", _f.Run("""
            local parts, types = { other = "kept" }, { _btn = "replaced" }
            view:DictToLuaTable(parts, types)
            return table.concat(types._btn, " ") .. " " .. #parts._btn .. " | " .. table.concat(types._icon, " ") .. " " .. #parts._icon
              .. " | " .. parts.other
            """));
        // The types table may be nil. Lua counts from 1 and the C# list from 0, so p._btn[3] is
        // Components[2], the Button.
        Assert.Equal(true, _f.Run("local p = {} view:DictToLuaTable(p, nil) return p._btn[3] == view.Components[2]"));
    }

    [Fact]
    public void The_first_part_of_a_name_wins_nested_views_keep_their_parts_and_the_view_itself_counts()
    {
        var view = new SceneObject("_root").AddComponent<ViewBase>();
        var first = Child(view.SceneObject, "_icon");
        var second = Child(Child(view.SceneObject, "box"), "_icon");
        // This part hangs below the second _icon, which loses to the first. Its absence from the
        // names shows that the loser's whole branch is passed over.
        Child(second, "_under_second");
        var item = Child(view.SceneObject, "_item");
        item.AddComponent<VIewItem>();
        // _item carries a view of its own, so it is listed itself, but the parts inside it are
        // left to that view.
        Child(item, "_inside_item");
        _ = first;
        view.FindUI();
        Assert.Equal(["_root", "_icon", "_item"], view.ComponentNames);
        Assert.Equal(["Transform", "ViewBase", "Transform", "Transform", "VIewItem"], view.TypeString);
        var again = view.ComponentNames.ToList();
        // A second FindUI must start the lists afresh. If it appended, the names would double.
        view.FindUI();
        Assert.Equal(again, view.ComponentNames);
        Assert.Equal(view.ComponentCount.Sum(), view.Components.Count);
    }

    [Fact]
    public void A_missing_component_is_logged_and_left_out()
    {
        var view = new SceneObject("Mail").AddComponent<ViewBase>();
        var part = Child(view.SceneObject, "_list");
        part.AddComponent<MissingComponent>();
        part.AddComponent<CanvasGroup>();
        view.FindUI();
        Assert.Equal(["Transform", "CanvasGroup"], view.TypeString);
        // The count drops along with the type name. Had the missing component still been counted,
        // the parts after it would be cut from the flat lists at the wrong place.
        Assert.Equal([2], view.ComponentCount);
        Assert.Contains("组件中Mail  :空的组件:_list", _f.Test.Errors);
    }

    [Fact]
    public void The_destroy_callback_runs_once_without_arguments_and_a_later_table_replaces_the_earlier()
    {
        var view = new SceneObject("Bag").AddComponent<ViewBase>();
        _f.Lua.Globals.Set("view", view);
        // The second table replaces the first, so "first" must not appear. select("#", ...) counts
        // the arguments passed, nils included, and 0 proves there were none.
        _f.Run("""
            calls = {}
            view:SetOnDestory({ OnDestory = function(...) calls[#calls + 1] = "first" end })
            view:SetOnDestory({ OnDestory = function(...) calls[#calls + 1] = "second:" .. select("#", ...) end })
            """);
        EngineObject.DestroyImmediate(view.SceneObject);
        Assert.Equal("second:0", _f.Run("return table.concat(calls, ',')"));

        var quiet = new SceneObject("Quiet").AddComponent<ViewBase>();
        _f.Lua.Globals.Set("quiet", quiet);
        // A table without an OnDestory function is accepted, and destroying the view then logs no
        // error.
        _f.Run("quiet:SetOnDestory({})");
        EngineObject.DestroyImmediate(quiet.SceneObject);
        Assert.Empty(_f.Test.Errors);
    }
}
