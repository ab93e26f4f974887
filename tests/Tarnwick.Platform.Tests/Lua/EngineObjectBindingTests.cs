/*
 * Registers SceneObject with a Lua runtime, destroys an object through the engine and checks two
 * views of it: the reference a script already holds, and what a script is handed afterwards.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Lua;
using Tarnwick.Testing;

namespace Tarnwick.Platform.Tests.Lua;

/// <summary>Scene objects seen from scripts: a destroyed one reads as absent and refuses calls.</summary>
public sealed class EngineObjectBindingTests : IDisposable
{
    /// <summary>
    /// Fields are initialized in order, so the host exists before the runtime; Dispose goes the
    /// other way round.
    /// </summary>
    readonly TestHost _host = new();
    readonly LuaRuntime _lua = new(new LuaClassRegistry().Register<SceneObject>());

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void A_destroyed_object_reads_as_nil_and_a_held_one_refuses_calls()
    {
        var obj = new SceneObject("Panel");
        _lua.Globals.Set("panel", obj);
        Assert.Equal("Panel", _lua.DoString("return panel.Name")[0]);
        EngineObject.DestroyImmediate(obj);
        // panel was set before the object was destroyed, so the script still holds a reference,
        // and it is the check of self that stops the call.
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("panel:SetActive(false)"));
        Assert.Contains("SceneObject.SetActive: bad argument #1 (self): the SceneObject has been destroyed", e.Message);
        // Handing over the same object after its destruction stores nil, so a script can test for
        // it in the usual way.
        _lua.Globals.Set("again", obj);
        Assert.Equal(true, _lua.DoString("return again == nil")[0]);
        Assert.Equal(true, _lua.DoString("return CS.SceneObject.Find('Panel') == nil")[0]);
    }
}
