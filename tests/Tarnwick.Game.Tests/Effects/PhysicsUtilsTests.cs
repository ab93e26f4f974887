/*
 * Checks the pointer helpers of PhysicsUtils and their use from Lua. The constructor places two
 * overlapping colliders, Pointer puts the mouse at a point in screen space, and the tests ask
 * which collider is hit or where the pointer lies in a rectangle. ClickTest finds nothing unless
 * an object named "UICamera" exists, so the tests that expect a hit create one first.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics2D;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;
using Tarnwick.Platform.Lua;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Effects;

public class PhysicsUtilsTests : IDisposable
{
    readonly TestHost _t = new();

    public PhysicsUtilsTests()
    {
        _t.Host.Step(0);
        Box("Button", new Vector2(100, 100), new Vector2(50, 50));
        // Cover spans 105 to 115 across and 95 to 105 up, wholly inside Button, which spans 75 to
        // 125 both ways. A pointer at (110, 100) is therefore over both.
        Box("Cover", new Vector2(110, 100), new Vector2(10, 10));   // enabled later, over the button
    }

    public void Dispose() => _t.Dispose();

    static void Box(string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>
    /// The tests think in screen space but the backend holds the mouse in window space, and the
    /// conversion needs the current screen height.
    /// </summary>
    void Pointer(float x, float y) => _t.Backend.Input.MousePosition = ScreenSpace.ToWindow(new Vector2(x, y), _t.Host.ScreenState.Height);

    [Theory]
    [InlineData(100, 100, "Button", true)]
    [InlineData(100, 100, "button", false)]    // exact and case-sensitive
    [InlineData(110, 100, "Button", true)]     // the button was enabled first
    [InlineData(110, 100, "Cover", false)]
    [InlineData(300, 300, "Button", false)]
    public void Click_test_names_the_first_collider_under_the_pointer(float x, float y, string name, bool expected)
    {
        new SceneObject("UICamera");
        Pointer(x, y);
        Assert.Equal(expected, PhysicsUtils.ClickTest(name));
    }

    /// <summary>
    /// The same question is asked before the camera exists, while it does and after it is
    /// destroyed, so neither a failed lookup nor a found camera may be remembered for good.
    /// </summary>
    [Fact]
    public void Without_a_ui_camera_nothing_is_hit_until_one_appears()
    {
        Pointer(100, 100);
        Assert.False(PhysicsUtils.ClickTest("Button"));
        var camera = new SceneObject("UICamera");
        Assert.True(PhysicsUtils.ClickTest("Button"));
        EngineObject.DestroyImmediate(camera);
        Assert.False(PhysicsUtils.ClickTest("Button"));
    }

    [Fact]
    public void The_pointer_in_a_rectangles_local_space()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var o = new SceneObject("panel", typeof(RectTransform));
        var rt = (RectTransform)o.Transform;
        rt.SetParent(canvas.Transform, worldPositionStays: false);
        rt.LocalScale = new Vector3(2, 2, 1);
        _t.Host.Step(0.01);
        float cx = _t.Host.ScreenState.Width / 2f, cy = _t.Host.ScreenState.Height / 2f;
        // The panel sits at the screen centre at scale 2, so a pointer 20 right and 10 down is
        // (10, -5) in its own units.
        Pointer(cx + 20, cy - 10);
        Assert.Equal(new Vector3(10, -5, 0), PhysicsUtils.ScreenPointToLocalPointInRectangle(rt, null));
        // Without a rectangle the result is zero and no exception is thrown.
        Assert.Equal(Vector3.Zero, PhysicsUtils.ScreenPointToLocalPointInRectangle(null, null));
    }

    [Fact]
    public void Scripts_reach_the_helpers_and_the_particle_controller()
    {
        new SceneObject("UICamera");
        Pointer(100, 100);
        var effect = new SceneObject("effect");
        var system = effect.AddComponent<Tarnwick.Engine.Particles.ParticleSystem>();
        var controller = effect.AddComponent<ParticleController>();
        _t.Host.Step(0.01);
        using var lua = new LuaRuntime(ScriptClasses.Registry);
        // Globals outlive a single DoString, so the later calls can read the hit and count that
        // the first script leaves behind.
        lua.Globals.Set("controller", controller);
        lua.DoString("""
            hit = CS.PhysicsUtils.ClickTest("Button")
            controller:SetThreeTimesSpeed()
            count = controller.targetParticle.Count
            """);
        Assert.Equal(true, lua.DoString("return hit").Single());
        Assert.Equal(3f, system.SimulationSpeed);
        // The test never fills targetParticle, so the one entry comes from the controller itself.
        // Convert accepts whichever number type Lua hands back.
        Assert.Equal(1L, Convert.ToInt64(lua.DoString("return count").Single(), System.Globalization.CultureInfo.InvariantCulture));
    }
}
