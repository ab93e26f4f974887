/*
 * Tests how SingletonMono finds or builds its managers on one shared object named "Singleton", and
 * how GameStartSettting keeps its own static registration. An Instance access uses the live
 * component if there is one, else it creates one, makes the object persistent and calls Init.
 * ManagerA counts Init calls so the tests can tell a built manager from an adopted one.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

public class SingletonTests : IDisposable
{
    readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    public sealed class ManagerA : SingletonMono<ManagerA>
    {
        public int Inits;
        public override void Init() => Inits++;
    }

    public sealed class ManagerB : SingletonMono<ManagerB>;

    [Fact]
    public void Managers_share_one_persistent_object_and_init_runs_once()
    {
        var a = ManagerA.Instance;
        var b = ManagerB.Instance;
        Assert.Same(a.SceneObject, b.SceneObject);
        Assert.Equal("Singleton", a.SceneObject.Name);
        Assert.True(a.SceneObject.IsPersistent);
        Assert.Same(a, ManagerA.Instance);
        Assert.Equal(1, a.Inits);
    }

    [Fact]
    public void A_component_already_on_the_singleton_object_is_taken_without_init()
    {
        // An object with the right name, made by hand before the first access, is adopted as it
        // stands: no Init, and no change to its persistence.
        var holder = new SceneObject("Singleton");
        var existing = holder.AddComponent<ManagerA>();
        Assert.Same(existing, ManagerA.Instance);
        Assert.Equal(0, existing.Inits);
        Assert.False(holder.IsPersistent);
    }

    [Fact]
    public void After_the_singleton_object_is_destroyed_the_next_access_builds_a_new_one()
    {
        var first = ManagerA.Instance;
        // Destroyed at once, not at the end of the frame, so the very next access already meets a
        // dead instance and must replace it.
        EngineObject.DestroyImmediate(first.SceneObject);
        var second = ManagerA.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.SceneObject.IsPersistent);
        Assert.Equal(1, second.Inits);
    }

    [Theory]
    [InlineData(EAssetType.测试CDN地址, "TESTCDN/", "TEST/")]
    [InlineData(EAssetType.正式CDN地址, "CDN/", "")]
    [InlineData((EAssetType)2, "", "")]
    public void Cdn_names_follow_the_asset_type(EAssetType type, string cdn, string path)
    {
        var s = new SceneObject("settings").AddComponent<GameStartSettting>();
        s.AssetType = type;
        Assert.Equal(cdn, s.GetAssetCNDName);
        Assert.Equal(path, s.GetAssetPath);
    }

    [Fact]
    public void Destroying_a_second_settings_component_keeps_the_live_registration()
    {
        var first = new SceneObject("a").AddComponent<GameStartSettting>();
        var second = new SceneObject("b").AddComponent<GameStartSettting>();
        // The latest component to be added takes over the registration.
        Assert.Same(second, GameStartSettting.Instance);
        // The older component must clear the registration only if it still holds it; clearing it
        // regardless would lose the live second one.
        EngineObject.DestroyImmediate(first);
        Assert.Same(second, GameStartSettting.Instance);
        EngineObject.DestroyImmediate(second);
        Assert.Null(GameStartSettting.Instance);
    }

    [Fact]
    public void Get_or_add_component_adds_once_and_answers_none_for_no_object()
    {
        var o = new SceneObject("o");
        var c = o.GetOrAddComponent<GameStartSettting>();
        Assert.Same(c, o.GetOrAddComponent<GameStartSettting>());
        // A null object gives null back, with no exception.
        Assert.Null(GameObjectExtend.GetOrAddComponent<GameStartSettting>(null));
    }
}
