using Tarnwick.Testing;

namespace Tarnwick.Engine.Tests;

/// <summary>A value behind a static is each host's own; code with no host keeps what it set itself.</summary>
public class PerHostTests
{
    static readonly PerHost<string> Value = new(static () => "initial");

    sealed class Reader(List<string> seen) : IFrameSystem
    {
        public void Tick() => seen.Add(Value.Value);
    }

    [Fact]
    public void Each_host_reads_its_own_value_whoever_runs_its_frames()
    {
        Assert.Equal("initial", Value.Value);
        Value.Value = "before any host";
        var seen = new List<string>();
        using var a = new TestHost();
        Assert.Equal("before any host", Value.Value); // a host that set nothing reads what its code set
        Value.Value = "a";
        a.Host.AddSystem(FramePhase.Update, new Reader(seen));
        using (var b = new TestHost())
        {
            Value.Value = "b";
            a.Host.RunFrame(); // b is current here, but a's frame sees a's value
            Assert.Equal("b", Value.Value);
        }
        Assert.Equal("a", Value.Value);
        Assert.Equal(["a"], seen);
    }

    [Fact]
    public void What_the_start_up_set_before_its_host_existed_stays_the_hosts_on_another_thread()
    {
        Value.Value = "set up";
        using var a = new TestHost();
        Assert.Equal("set up", Value.Value); // the start-up goes on with the host there
        var seen = new List<string>();
        a.Host.AddSystem(FramePhase.Update, new Reader(seen));
        // A thread that carries none of this code's values, as the window's thread that takes the host over.
        var frames = new Thread(() => a.Host.RunFrame());
        frames.UnsafeStart();
        Assert.True(frames.Join(TimeSpan.FromMinutes(1)), "the frame on the other thread did not end");
        Assert.Equal(["set up"], seen);
    }
}
