using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Screens.Tests;

/// <summary>The shop's two lists: the recycling grid of goods and the list of section headers and goods.</summary>
public sealed class ShopScreenTests
{
    const string Window = "ShopWindow";

    /// <summary>The labels of that name fully inside the list's rect, top to bottom.</summary>
    static List<Text> Shown(GameScreen g, string list, string label)
    {
        var area = g.Part<RectTransform>(Window, list);
        var box = g.RectOf(area);
        return area.SceneObject.GetComponentsInChildren<Text>()
            .Where(t => t.Name == label && t.IsActiveAndEnabled)
            .Where(t =>
            {
                var r = g.RectOf(t.RectTransform);
                return r.Y0 >= box.Y0 && r.Y1 <= box.Y1 && r.Area > 0;
            })
            .OrderBy(t => g.Mouse.CentreOf(t.RectTransform).Y).ThenBy(t => g.Mouse.CentreOf(t.RectTransform).X).ToList();
    }

    [Fact]
    public async Task Both_lists_show_legible_goods_and_prices_and_scroll_under_the_pointer()
    {
        await using var g = await SampleScreens.OpenAsync("shop");
        var first = g.Picture("shop");
        ScreenAssert.Legible(first, g.Label(Window, "_shopTitle"));
        ScreenAssert.Legible(first, g.Label(Window, "_shopBackLabel"));
        ScreenAssert.NotCovered(g.Host, g.Label(Window, "_shopBackLabel"));

        // The grid: three goods a line, each with its name and its price.
        var names = Shown(g, "_shopGrid", "Name");
        var prices = Shown(g, "_shopGrid", "Price");
        Assert.True(names.Count >= 6, $"{names.Count} goods in sight");
        Assert.Equal("商品 1", names[0].Value);
        foreach (var t in names.Take(6).Concat(prices.Take(6))) { ScreenAssert.Legible(first, t); ScreenAssert.NotCovered(g.Host, t); }

        // The sections: a header, then its goods with their prices on the right.
        var headers = Shown(g, "_shopList", "Title");
        var rows = Shown(g, "_shopList", "Name");
        Assert.NotEmpty(headers);
        foreach (var t in headers.Take(1).Concat(rows.Take(3))) { ScreenAssert.Legible(first, t); ScreenAssert.NotCovered(g.Host, t); }

        // A drag up the grid brings later goods; the section list does not move with it.
        var grid = g.Part<RectTransform>(Window, "_shopGrid");
        var list = g.Part<RectTransform>(Window, "_shopList");
        var at = g.Mouse.CentreOf(grid);
        g.Mouse.SlowDrag(at + new Vector2(0, 120), at - new Vector2(0, 120));
        g.Settle(Window);
        var gridScrolled = g.Picture("shop-grid-scrolled");
        ScreenAssert.Moves(first, gridScrolled, gridScrolled.RectOf(grid), "the grid of goods");
        ScreenAssert.Stays(first, gridScrolled, gridScrolled.RectOf(list), "the section list");
        Assert.NotEqual("商品 1", Shown(g, "_shopGrid", "Name")[0].Value);
        foreach (var t in Shown(g, "_shopGrid", "Name").Take(3)) ScreenAssert.Legible(gridScrolled, t);

        // One notch of the wheel over the section list scrolls it by a good part of a row, and the grid stays.
        var header = Shown(g, "_shopList", "Title")[0];
        float y = g.Mouse.CentreOf(header.RectTransform).Y;
        g.Mouse.Wheel(g.Mouse.CentreOf(list), new Vector2(0, -1));
        g.Settle(Window);
        Assert.InRange(y - g.Mouse.CentreOf(header.RectTransform).Y, 20, 60);
        var listScrolled = g.Picture("shop-list-scrolled");
        ScreenAssert.Moves(gridScrolled, listScrolled, listScrolled.RectOf(list), "the section list under the wheel");
        ScreenAssert.Stays(gridScrolled, listScrolled, listScrolled.RectOf(grid), "the grid of goods");
        foreach (var t in Shown(g, "_shopList", "Name").Take(3)) ScreenAssert.Legible(listScrolled, t);
        Assert.Empty(g.Errors);
    }
}
