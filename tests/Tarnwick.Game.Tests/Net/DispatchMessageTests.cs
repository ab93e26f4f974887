/*
 * Checks the queue between the code that receives messages and the handler that consumes them:
 * OnReceive adds an id and body pair, and Update drains the pairs into the handler given to the
 * constructor. The tests pin down order, what happens without a handler, and how the drain behaves
 * when the handler adds pairs or throws.
 */
using NetClient;

namespace Tarnwick.Game.Tests.Net;

public class DispatchMessageTests
{
    [Fact]
    public void The_61st_pair_reports_61_and_all_come_out_in_order()
    {
        var got = new List<int>();
        var queue = new DispatchMessage((id, _) => got.Add(id));
        int last = 0;
        // No Update runs in this loop, so the 61st call must return 61, the number of pairs then
        // waiting.
        for (int i = 1; i <= 61; i++) last = queue.OnReceive(i, [(byte)i]);
        Assert.Equal(61, last);
        queue.Update();
        Assert.Equal(Enumerable.Range(1, 61), got);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Without_a_handler_pairs_stay_queued()
    {
        var queue = new DispatchMessage(null);
        queue.OnReceive(1, []);
        queue.Update();
        Assert.False(queue.TryDequeue(out _, out var handler));
        Assert.Null(handler);
        Assert.Equal(1, queue.Count);
    }

    [Fact]
    public void Pairs_queued_by_the_handler_are_delivered_in_the_same_drain()
    {
        var got = new List<int>();
        DispatchMessage? queue = null;
        queue = new DispatchMessage((id, _) =>
        {
            got.Add(id);
            // The chain ends by itself: 1 queues 2, 2 queues 3, and 3 queues nothing, so one
            // Update delivers three pairs.
            if (id < 3) queue!.OnReceive(id + 1, []);
        });
        queue.OnReceive(1, []);
        queue.Update();
        Assert.Equal([1, 2, 3], got);
    }

    [Fact]
    public void A_throwing_handler_leaves_the_rest_for_the_next_drain()
    {
        var got = new List<int>();
        var queue = new DispatchMessage((id, _) =>
        {
            // The -2 marks the one failure. Had pair 2 been put back after the throw, the second
            // drain would add a plain 2 to the list.
            if (id == 2 && !got.Contains(-2)) { got.Add(-2); throw new InvalidOperationException(); }
            got.Add(id);
        });
        for (int i = 1; i <= 3; i++) queue.OnReceive(i, []);
        Assert.Throws<InvalidOperationException>(queue.Update);
        queue.Update();
        Assert.Equal([1, -2, 3], got);
    }

    [Fact]
    public void Clear_empties_the_queue_and_forgets_the_handler()
    {
        var queue = new DispatchMessage((_, _) => { });
        queue.OnReceive(1, []);
        queue.Clear();
        queue.OnReceive(2, []);
        Assert.False(queue.TryDequeue(out _, out _));
        Assert.Equal(1, queue.Count);
    }

    [Fact]
    public void Pairs_from_many_threads_are_all_delivered_once()
    {
        var got = new List<int>();
        var queue = new DispatchMessage((id, _) => got.Add(id));
        Parallel.For(0, 8, t =>
        {
            // Each thread has its own block of ids, so a lost or doubled pair shows up as a gap or
            // repeat in 0 to 7999.
            for (int i = 0; i < 1000; i++) queue.OnReceive(t * 1000 + i, []);
        });
        queue.Update();
        Assert.Equal(Enumerable.Range(0, 8000), got.Order());
    }
}
