/*
 * Tests how EventBus delivers messages and how listeners are removed, singly or through an
 * EventGroup. A bus belongs to the current host, so the constructor initialises it after the _t
 * field has created one. Listeners append to _seen, whose contents and order are what the tests
 * assert.
 */
using Tarnwick.Testing;
using Tarnwick.Platform.Events;

namespace Tarnwick.Platform.Tests.Flow;

public class EventBusTests : IDisposable
{
    sealed class Ping : IEventMessage { public int N; }
    sealed class SubPing : IEventMessage;

    readonly List<string> _seen = new();

    readonly TestHost _t = new();

    public EventBusTests() => EventBus.Initialize();
    public void Dispose() => _t.Dispose();

    [Fact]
    public void Messages_reach_listeners_of_their_exact_class_synchronously_and_reentrantly()
    {
        EventBus.AddListener<Ping>(m =>
        {
            var p = (Ping)m;
            _seen.Add("ping" + p.N);
            // Sends from inside a delivery: 0 sends 1, 1 sends 2, and 2 stops. The outer
            // SendMessage returns after all three, so no frame is needed.
            if (p.N < 2) EventBus.SendMessage(new Ping { N = p.N + 1 });
        });
        EventBus.AddListener<SubPing>(_ => _seen.Add("sub"));
        EventBus.SendMessage(new Ping { N = 0 });
        Assert.Equal(new[] { "ping0", "ping1", "ping2" }, _seen);
    }

    [Fact]
    public void A_listener_removed_during_delivery_is_not_called_afterwards()
    {
        Action<IEventMessage>? second = null;
        // The lambda captures the variable, not its value, so second is assigned by the time a
        // delivery reads it.
        Action<IEventMessage> first = _ => { _seen.Add("first"); EventBus.RemoveListener<Ping>(second!); };
        second = _ => _seen.Add("second");
        EventBus.AddListener<Ping>(first);
        EventBus.AddListener<Ping>(second);
        EventBus.SendMessage(new Ping());
        Assert.Equal(new[] { "first" }, _seen);
    }

    [Fact]
    public void A_group_removes_all_its_listeners_and_the_bus_works_again_after_a_shutdown()
    {
        var group = new EventGroup();
        group.AddListener<Ping>(_ => _seen.Add("a")).AddListener<SubPing>(_ => _seen.Add("b"));
        group.RemoveAllListener();
        EventBus.SendMessage(new Ping());
        EventBus.SendMessage(new SubPing());
        Assert.Empty(_seen);

        EventBus.Shutdown();
        EventBus.SendMessage(new Ping()); // dropped with a warning, no throw
        EventBus.Initialize();
        // The listener is added after the second Initialize, so only the message sent after it is
        // recorded.
        EventBus.AddListener<Ping>(_ => _seen.Add("again"));
        EventBus.SendMessage(new Ping());
        Assert.Equal(new[] { "again" }, _seen);
    }

    [Fact]
    public void A_group_clears_the_bus_it_added_to_while_another_host_is_current()
    {
        var group = new EventGroup().AddListener<Ping>(_ => _seen.Add("left over"));
        // Creating this host makes it current, so the group must remember its first bus instead of
        // asking for the current one.
        using (var other = new TestHost())
        {
            EventBus.Initialize();
            group.RemoveAllListener();
        }
        // Returns to the first host; otherwise the message would not reach the bus where a
        // left-over listener could show itself.
        _t.Host.BecomeCurrent();
        EventBus.SendMessage(new Ping());
        Assert.Empty(_seen);
    }
}
