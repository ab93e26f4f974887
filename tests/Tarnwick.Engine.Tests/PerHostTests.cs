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
}
