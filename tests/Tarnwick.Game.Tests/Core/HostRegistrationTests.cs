/*
 * Checks that components register with the host that owns their object, not with the one current
 * when they wake or die. The object is made under host a, gets its components and wakes under b,
 * and the statics are then read under each host in turn.
 */
using Tarnwick.Engine;
using Tarnwick.Testing;

namespace Tarnwick.Game.Tests.Core;

/// <summary>Components that register themselves do so in the host of their object, whichever host wakes them.</summary>
public class HostRegistrationTests
{
    [Fact]
    public void Settings_and_culled_list_elements_register_and_leave_in_their_own_host_while_another_is_current()
    {
        using var a = new TestHost();
        var holder = new SceneObject("Holder", typeof(Tarnwick.Engine.Ui.RectTransform));
        // Kept inactive so that the components added below wake only at SetActive(true), when b is
        // current.
        holder.SetActive(false);
        using var b = new TestHost();
        var settings = holder.AddComponent<GameStartSettting>();
        var element = holder.AddComponent<UIScrollViewAutoActive>();
        holder.SetActive(true);

        Assert.Null(GameStartSettting.Instance);
        Assert.Empty(UIScrollViewAutoActiveRoot.Actives);
        a.Host.BecomeCurrent();
        Assert.Same(settings, GameStartSettting.Instance);
        Assert.Same(element, Assert.Single(UIScrollViewAutoActiveRoot.Actives));

        // Destroyed while b is current, so the components must leave a's registrations without a
        // being current.
        b.Host.BecomeCurrent();
        EngineObject.DestroyImmediate(holder);
        a.Host.BecomeCurrent();
        Assert.Null(GameStartSettting.Instance);
        Assert.Empty(UIScrollViewAutoActiveRoot.Actives);
    }
}
