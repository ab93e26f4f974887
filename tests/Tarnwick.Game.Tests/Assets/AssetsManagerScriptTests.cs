/*
 * Checks the asset loader as Lua scripts see it, by running chunks in a LuaRuntime built on the
 * game's script class registry. The host and package come from a privately held
 * AssetsManagerTests, used here only for what its constructor sets up and its Dispose takes down.
 * Lua globals carry values from one Run call to the next within a test.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Lua;

namespace Tarnwick.Game.Tests.Assets;

/// <summary>The scripts' side of the asset loader: pairs read as Item1/Item2, handles they can wait on, read and instantiate.</summary>
public sealed class AssetsManagerScriptTests : IDisposable
{
    readonly AssetsManagerTests _assets = new();
    readonly LuaRuntime _lua = new(ScriptClasses.Registry);

    public void Dispose()
    {
        _lua.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Gives the first value the chunk returns, or null when it returns nothing.
    /// </summary>
    object? Run(string chunk) => _lua.DoString(chunk).FirstOrDefault();

    [Fact]
    public void BlockingLoadsGiveAPairAndAsyncLoadsAHandle()
    {
        Assert.Equal("hello", Run("local r = CS.AssetsManager.Instance:LoadText('Config', 'texts') return r.Item1"));
        Assert.Equal(true, Run("local r = CS.AssetsManager.Instance:LoadSprite('ArtsBase/Alats/language', 'zh') return r.Item1 ~= nil and r.Item2.IsDone"));
        Run("""
            got = 'waiting'
            handle = CS.AssetsManager.Instance:LoadTextAsync('Config', 'texts', function(text) got = text end)
            handle:AddCompletedHandler(function(op) completed = op.IsDone and op.Error == '' end)
            """);
        // No frame has run, so the callback is still pending; WaitForCompletion then finishes the
        // load and runs both callbacks without one.
        Assert.Equal("waiting", Run("return got"));
        Run("handle:WaitForCompletion()");
        Assert.Equal(("hello", (object)true), ((string?)Run("return got"), Run("return completed")));
        Assert.Equal("hello", Run("return handle.AssetObject.Text"));
    }

    [Fact]
    public void ScriptsInstantiateFromAHandleAndGetNilForAFailedLoad()
    {
        var parent = new SceneObject("Layer5");
        _lua.Globals["parent"] = parent.Transform;
        // The global missing starts as a string, so nil at the end proves the callback ran with
        // nothing.
        Run("""
            local h = CS.AssetsManager.Instance:LoadGameObjectAsync('UI/Panel', 'Panel', nil)
            h:WaitForCompletion()
            copy = h:InstantiateSync(parent)
            missing = 'not called'
            CS.AssetsManager.Instance:LoadSpriteAsync('Nowhere', 'x', function(s) missing = s end):WaitForCompletion()
            """);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Null(Run("return missing"));
    }
}
