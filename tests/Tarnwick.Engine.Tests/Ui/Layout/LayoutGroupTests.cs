/*
 * Checks that the row, column and grid layout groups and the content size fitter place and size
 * rectangles as expected. Each test builds a container through the shared fixture, adds a group
 * and children, and sets their properties. It then runs at least one host frame, because positions
 * and sizes are read only after the layout has had a frame to run. xUnit makes a new instance for
 * each test case, so no layout carries over from one case to the next.
 */
using System.Globalization;
using System.Numerics;
using Tarnwick.Engine.Ui;
using Tarnwick.Engine.Ui.Layout;
using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests.Ui.Layout;

public class LayoutGroupTests : IDisposable
{
    readonly UiFixture _ui = new();
    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The top-left pivot puts the origin of the container's own space at its top-left corner,
    /// which Place relies on. It also keeps that corner still when a fitter changes the height.
    /// </summary>
    RectTransform Container(float width, float height)
    {
        var c = _ui.Rect("container", pivot: new Vector2(0, 1), size: new Vector2(width, height));
        return c;
    }

    /// <summary>
    /// The rectangle starts at 40 by 40, unlike any preferred size used here, so a result of 40,40
    /// shows that the group left the size alone. minWidth also serves as the minimum height.
    /// </summary>
    RectTransform Child(RectTransform parent, string name, float minWidth, float prefWidth, float prefHeight)
    {
        var c = _ui.Rect(name, parent, size: new Vector2(40, 40));
        var e = c.SceneObject.AddComponent<LayoutElement>();
        e.MinWidth = minWidth;
        e.MinHeight = minWidth;
        e.PreferredWidth = prefWidth;
        e.PreferredHeight = prefHeight;
        return c;
    }

    /// <summary>A child's rect as "x,y,width,height" from its parent's top-left corner, y down.</summary>
    static string Place(RectTransform child)
    {
        // Parent space has y pointing up, so the top edge is negated to give a distance downwards.
        // Negating a zero edge gives negative zero, which could print as "-0"; the comparison with
        // 0 swaps it for plain zero.
        var r = child.RectInParentSpace;
        return string.Join(",", new[] { r.X, -r.YMax, r.Width, r.Height }.Select(v => (v + 0f == 0 ? 0f : v).ToString("0.##", CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Padding is 10 a side and spacing 5. Expanding at width 300 leaves 280 - 5 - 130 = 145 spare,
    /// so each child gains 72.5: 122.5 and 152.5. At width 100 there is 80 inside, between the
    /// minimum total of 45 and the preferred 135, so each child goes 35/90 of the way from minimum
    /// to preferred: 20 + 30 * 0.389 = 31.67 and 20 + 60 * 0.389 = 43.33.
    /// </summary>
    [Theory]
    [InlineData("row", "", 300, "10,10,50,30 65,10,80,30")]
    [InlineData("row", "expand", 300, "10,10,122.5,80 137.5,10,152.5,80")]
    [InlineData("row", "center", 300, "82.5,35,50,30 137.5,35,80,30")]
    [InlineData("row", "", 100, "10,10,31.67,30 46.67,10,43.33,30")]   // squeezed between min and preferred
    [InlineData("row", "reverse", 300, "95,10,50,30 10,10,80,30")]
    [InlineData("row", "no control", 300, "10,10,40,40 55,10,40,40")]  // children keep their own size
    [InlineData("column", "", 300, "10,10,50,30 10,45,80,30")]
    [InlineData("column", "expand", 300, "10,10,280,37.5 10,52.5,280,37.5")]
    [InlineData("column", "center", 300, "125,17.5,50,30 110,52.5,80,30")]
    public void Horizontal_and_vertical_groups_place_their_children(string kind, string option, float width, string expected)
    {
        var container = Container(width, 100);
        HorizontalOrVerticalLayoutGroup g = kind == "row"
            ? container.SceneObject.AddComponent<HorizontalLayoutGroup>()
            : container.SceneObject.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(10, 10, 10, 10);
        g.Spacing = 5;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = option == "expand";
        g.ChildControlWidth = g.ChildControlHeight = option != "no control";
        g.ReverseArrangement = option == "reverse";
        if (option == "center") g.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Child(container, "a", 20, 50, 30);
        var hidden = Child(container, "hidden", 20, 50, 30);
        var b = Child(container, "b", 20, 80, 30);
        var free = Child(container, "free", 20, 50, 30);
        // The inactive child and the one that ignores layout sit around b in the child order, yet
        // the expected places leave no room or spacing for either of them.
        hidden.SceneObject.SetActive(false);
        free.SceneObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        free.AnchoredPosition = new Vector2(7, -7);

        _ui.T.Host.RunFrames(1);

        Assert.Equal(expected, Place(a) + " " + Place(b));
        Assert.Equal(new Vector2(7, -7), free.AnchoredPosition);
    }

    /// <summary>
    /// The inner width is 160, which fits three 50-wide cells and two gaps of 5 exactly, so
    /// Flexible gives three columns despite the count of 2. From the upper right, the first cell
    /// sits at x = 65, not at the container's right edge: the corner reverses the filling order
    /// inside the 105-wide block. The vertical case fills upwards from y = 55 to 10, then moves one
    /// column right.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, "10,10 65,10 120,10 10,55 65,55")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, "10,10 65,10 10,55 65,55 10,100")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, "65,10 10,10 65,55 10,55 65,100")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Vertical, "10,55 10,10 65,55 65,10 120,55")]
    public void A_grid_fills_cells_from_its_start_corner(GridLayoutGroup.Constraint constraint, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, string expected)
    {
        var container = Container(180, 200);
        var grid = container.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new RectOffset(10, 10, 10, 10);
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(5, 5);
        grid.ConstraintMode = constraint;
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(i => _ui.Rect("c" + i, container)).ToArray();

        _ui.T.Host.RunFrames(1);

        Assert.All(cells, c => Assert.Equal(new Vector2(50, 40), c.Rect.Size));
        // Place also gives width and height, which the line above has already checked, so just x
        // and y are kept.
        Assert.Equal(expected, string.Join(" ", cells.Select(c => string.Join(",", Place(c).Split(',').Take(2)))));
    }

    [Fact]
    public void A_fitted_column_follows_children_that_are_added_hidden_and_resized()
    {
        var container = Container(200, 10);
        var column = container.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.Padding = new RectOffset(0, 0, 6, 6);
        column.ChildForceExpandHeight = false;
        container.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var first = Child(container, "first", 0, 50, 30);
        _ui.T.Host.RunFrames(1);
        // Top padding 6, one child of 30 and bottom padding 6 make 42. The second child then adds
        // its 20 and one gap of 4, giving 66.
        Assert.Equal(42, container.Rect.Height);

        var second = Child(container, "second", 0, 50, 20);
        _ui.T.Host.RunFrames(1);
        Assert.Equal(66, container.Rect.Height);
        Assert.Equal("0,40,200,20", Place(second));

        first.SceneObject.SetActive(false);          // no explicit marking: the group notices
        _ui.T.Host.RunFrames(1);
        // The hidden child's gap goes along with its height: 6 + 20 + 6 = 32.
        Assert.Equal(32, container.Rect.Height);
        Assert.Equal("0,6,200,20", Place(second));

        second.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 50;
        _ui.T.Host.RunFrames(1);
        Assert.Equal(62, container.Rect.Height);
    }

    [Fact]
    public void Moving_a_laid_out_child_is_left_alone_until_the_layout_changes()
    {
        var container = Container(300, 100);
        container.SceneObject.AddComponent<HorizontalLayoutGroup>();
        var a = Child(container, "a", 0, 50, 30);
        _ui.T.Host.RunFrames(1);
        var placed = a.AnchoredPosition;

        // A frame must not undo this move, since neither the children nor their sizes have
        // changed. Adding b below is what brings a back.
        a.AnchoredPosition = placed + new Vector2(0, 30);  // an entrance animation, say
        _ui.T.Host.RunFrames(2);
        Assert.Equal(placed + new Vector2(0, 30), a.AnchoredPosition);

        Child(container, "b", 0, 50, 30);
        _ui.T.Host.RunFrames(1);
        // No group property is set here, so the defaults both control and expand the children: 300
        // is split into two widths of 150 and the full height of 100 is used.
        Assert.Equal("0,0,150,100", Place(a)); // back in the row, now sharing it
        Assert.Equal(placed.Y, a.AnchoredPosition.Y);
    }

    /// <summary>
    /// Widths depend on the font, so the test compares them with the label's own PreferredWidth and
    /// with each other instead of fixed numbers. The 10 by 10 start size is too small for either
    /// text.
    /// </summary>
    [Fact]
    public void A_fitted_label_grows_with_its_text()
    {
        var label = _ui.Add<Tarnwick.Engine.Ui.Text>("label", size: new(10, 10));
        label.FontSize = 24;
        label.Value = "Hi";
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _ui.T.Host.RunFrames(1);
        float shortWidth = label.RectTransform.Rect.Width;
        Assert.Equal(label.PreferredWidth, shortWidth, 3);
        Assert.True(label.RectTransform.Rect.Height > 20);

        label.Value = "Hello, 世界";
        _ui.T.Host.RunFrames(1);

        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);
        Assert.True(label.RectTransform.Rect.Width > shortWidth * 2);
    }
}
