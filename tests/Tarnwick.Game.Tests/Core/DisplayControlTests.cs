/*
 * Tests OutScreen and IntoScreen, which hide a UI object by shifting it 10000 units down each axis
 * and making its CanvasGroup transparent, then undo both. The object is never deactivated for
 * this.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

public class DisplayControlTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    static SceneObject NewUiObject(Vector3 at)
    {
        var o = new SceneObject("panel", typeof(RectTransform));
        o.Transform.LocalPosition = at;
        return o;
    }

    [Fact]
    public void Hiding_twice_then_showing_once_returns_to_the_same_place_opaque()
    {
        var o = NewUiObject(new Vector3(5, 6, 0));
        o.OutScreen();
        o.OutScreen();
        // Each axis loses 10000 once: 5 becomes -9995 and 6 becomes -9994. The second call must
        // not shift again, or one IntoScreen could not bring it back.
        Assert.Equal(new Vector3(-9995, -9994, -10000), o.Transform.LocalPosition);
        Assert.Equal(0, o.GetComponent<CanvasGroup>()!.Alpha);
        o.Transform.IntoScreen();
        Assert.Equal(new Vector3(5, 6, 0), o.Transform.LocalPosition);
        Assert.Equal(1, o.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void Showing_a_never_hidden_object_changes_nothing()
    {
        var o = NewUiObject(Vector3.Zero);
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        o.IntoScreen();
        Assert.Equal(0.5f, group.Alpha);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        o.OutScreen();
        o.IntoScreen();
        // Showing sets full opacity and does not restore the 0.5 from before the hide.
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_control_added_to_an_inactive_object_still_hides_it()
    {
        var o = NewUiObject(new Vector3(1, 1, 1));
        // The hide has to take effect at once, without waiting for the object to become active: 1
        // - 10000 = -9999.
        o.SetActive(false);
        o.OutScreen();
        Assert.Equal(new Vector3(-9999, -9999, -9999), o.Transform.LocalPosition);
        o.IntoScreen();
        Assert.Equal(new Vector3(1, 1, 1), o.Transform.LocalPosition);
    }

    [Fact]
    public void A_move_while_hidden_is_kept()
    {
        var o = NewUiObject(Vector3.Zero);
        o.OutScreen();
        // Hiding is an offset, not a stored position: -10000 + 3 + 10000 leaves 3.
        o.Transform.LocalPosition += new Vector3(3, 0, 0);
        o.IntoScreen();
        Assert.Equal(new Vector3(3, 0, 0), o.Transform.LocalPosition);
    }
}
