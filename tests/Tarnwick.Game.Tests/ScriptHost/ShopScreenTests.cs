/*
 * Opens the shop from the lobby and checks its two scrolling views: a grid of 60 goods and a list
 * that mixes section headers with goods. Both views keep fewer objects than they have entries, so
 * the test looks at active children through Shown and then jumps to the end to see objects reused
 * or parked. Positions and sizes are compared as exact numbers, so a change to the templates'
 * spacing shows up here.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Controls;

namespace Tarnwick.Game.Tests.ScriptHost;

/// <summary>The sample game's shop screen, opened from the lobby, through the real scripts.</summary>
public sealed class ShopScreenTests : IDisposable
{
    readonly ScriptHostFixture _f = new();

    public void Dispose() => _f.Dispose();

    static string Label(SceneObject o, string name) => o.GetComponentsInChildren<Text>().Single(t => t.Name == name).Value;

    /// <summary>
    /// Parked cells stay children of the content but are inactive, so they are filtered out here,
    /// while ChildCount still counts them.
    /// </summary>
    static List<SceneObject> Shown(Transform content) =>
        Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).SceneObject).Where(o => o.ActiveSelf).ToList();

    [Fact]
    public void The_grid_shows_priced_goods_and_the_list_mixes_section_headers_with_goods()
    {
        _f.EnterSampleGame();
        var lobby = SceneObject.Find("LobbyWindow")!;
        Assert.Equal("商店", Label(lobby, "_shopLabel"));
        lobby.GetComponentsInChildren<Button>().Single(b => b.Name == "_shop").OnClick.Invoke();
        _f.Test.Host.RunFrames(2);
        var window = SceneObject.Find("ShopWindow")!;
        Assert.Equal("商店", Label(window, "_shopTitle"));

        var grid = window.GetComponentInChildren<UIDynamic>()!;
        Assert.Equal(60, grid.DataCount);
        var cells = Shown(grid.content!);
        Assert.Equal(15, cells.Count);   // five lines of three
        var good5 = cells.Single(c => c.Name == "Good5");
        Assert.Equal(("商品 5", "235 金币"), (Label(good5, "Name"), Label(good5, "Price")));
        Assert.Equal(new Vector3(340, -220, 0), good5.Transform.LocalPosition);   // line 2, second cell

        grid.JumpToButtom();
        _f.Test.Host.RunFrames(1);
        Assert.Contains(Shown(grid.content!), c => c.Name == "Good60");
        // Three spare cells, one more line, are allowed beyond the fifteen that show. Without
        // reuse the jump would leave far more children.
        Assert.True(grid.content!.ChildCount <= 15 + 3, "cells are reused");

        var list = window.GetComponentInChildren<VerticalScrollView>()!;
        // Child order need not match what is seen, so the rows are sorted by height on screen. Y
        // falls going down, and descending order therefore reads top to bottom.
        var rows = Shown(list.ScrollRect!.Content!).OrderByDescending(o => ((RectTransform)o.Transform).AnchoredPosition.Y).ToList();
        Assert.Equal(["Section1", "Row1", "Row2", "Row3", "Row4", "Row5", "Row6", "Section2"], rows.Take(8).Select(r => r.Name));
        Assert.Equal("武器", Label(rows[0], "Title"));
        Assert.Equal("药水", Label(rows[7], "Title"));
        Assert.Equal(90, ((RectTransform)rows[0].Transform).Rect.Height);
        Assert.Equal(120, ((RectTransform)rows[1].Transform).Rect.Height);
        // The first good starts below 10 of padding, the 90 high header and a gap of 10, which
        // makes -110.
        Assert.Equal(-10 - 90 - 10, ((RectTransform)rows[1].Transform).AnchoredPosition.Y);

        // Three headers and eighteen goods make 21 entries, so index 20 is Row18.
        list.JumpToIndex(20, 0);   // the last good: the third section comes in, the first parks
        var later = Shown(list.ScrollRect.Content!).Select(o => o.Name).ToList();
        Assert.Contains("Section3", later);
        Assert.Contains("Row18", later);
        Assert.DoesNotContain("Section1", later);

        window.GetComponentsInChildren<Button>().Single(b => b.Name == "_shopBack").OnClick.Invoke();
        _f.Test.Host.RunFrames(1);
        Assert.Null(SceneObject.Find("ShopWindow"));
        Assert.DoesNotContain(_f.Test.Errors, e => e.Contains("Lua", StringComparison.Ordinal) || e.Contains("UIDynamic", StringComparison.Ordinal));
    }
}
