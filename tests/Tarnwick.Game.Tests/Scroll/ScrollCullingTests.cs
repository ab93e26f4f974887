/*
 * Tests the hiding of scroll view elements that are far outside the view. Build puts elements with
 * a Body child into a scroll view, ScrollTo moves the content and runs a frame, and the tests read
 * which Body objects are still active. The elements register in a static collection shared by all
 * roots, so it has to be emptied after each test.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Game.Tests.Scroll;

public class ScrollCullingTests : IDisposable
{
    readonly ScrollFixture _f = new();

    public void Dispose()
    {
        // The collection is static and outlives the test, so elements left in it would be checked
        // by roots of later tests.
        UIScrollViewAutoActiveRoot.Actives.Clear();
        _f.Dispose();
    }

    /// <summary>A view 1000 high with elements whose middles lie at the given content y (element height 0).</summary>
    (SceneObject Root, SceneObject[] Shows) Build(params float[] posY)
    {
        string elements = string.Join(",", posY.Select((y, i) => $$$"""
          {"name": "E{{{i}}}", "components": [{"type": "RectTransform", "anchoredPosition": [0, {{{y}}}], "sizeDelta": [100, 0]},
            {"type": "UIScrollViewAutoActive", "activePrefab": {"ref": "Content/E{{{i}}}/Body"}}],
           "children": [{"name": "Body", "components": [{"type": "RectTransform"}]}]}
        """));
        var root = _f.Load($$$"""
        {"name": "List", "components": [
          {"type": "RectTransform", "sizeDelta": [300, 1000]},
          {"type": "ScrollRect", "content": {"ref": "Content#RectTransform"}, "movementType": "Unrestricted", "inertia": false},
          {"type": "UIScrollViewAutoActiveRoot", "scrollRect": {"ref": "#ScrollRect"}}],
         "children": [{"name": "Content", "components": [{"type": "RectTransform", "sizeDelta": [300, 5000]}], "children": [{{{elements}}}]}]}
        """);
        var content = root.Transform.Find("Content")!;
        // The elements are created in the order of posY, so shows[i] is the Body of the element at
        // posY[i]. Only the Body is switched, while the element itself stays active.
        return (root, Enumerable.Range(0, posY.Length).Select(i => content.GetChild(i).Find("Body")!.SceneObject).ToArray());
    }

    void ScrollTo(SceneObject root, float y)
    {
        ((RectTransform)root.Transform.Find("Content")!).AnchoredPosition = new Vector2(0, y);
        _f.Frames(1);
    }

    [Fact]
    public void Elements_within_550_of_the_view_stay_shown_and_the_others_are_hidden()
    {
        var (root, shows) = Build(-1500, -1900, 300, 250, 249);
        ScrollTo(root, 300);
        // 1200 below the view's top: shown; 1600 below: hidden; 600 above: hidden; 550 above: hidden (strict); 549: shown
        Assert.Equal([true, false, false, false, true], shows.Select(s => s.ActiveSelf));

        // Adding the content's 900 to each position gives -600 and -1000, which are inside the
        // range, and 1200, 1150 and 1149, which are beyond the 550 above it.
        ScrollTo(root, 900);
        Assert.Equal([true, true, false, false, false], shows.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void Nothing_is_checked_before_the_first_scroll()
    {
        var (_, shows) = Build(-5000);
        Assert.True(shows[0].ActiveSelf);
    }

    [Fact]
    public void Destroying_one_root_empties_the_shared_registry_until_elements_are_enabled_again()
    {
        var (first, _) = Build(0);
        var (second, shows) = Build(-3000);
        EngineObject.DestroyImmediate(first);
        ScrollTo(second, 0);
        Assert.True(shows[0].ActiveSelf);   // no longer registered

        // Switching the element off and on registers it again. At -3000 + 1 = -2999 it is far
        // below the view, so the next scroll hides its Body.
        var element = shows[0].Transform.Parent!.SceneObject;
        element.SetActive(false);
        element.SetActive(true);
        ScrollTo(second, 1);
        Assert.False(shows[0].ActiveSelf);
    }
}
