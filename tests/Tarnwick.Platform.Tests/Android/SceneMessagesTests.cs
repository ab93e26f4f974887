/*
 * Checks how text messages addressed to a scene object by name reach methods on its components.
 * Post queues a message from another thread until the host runs a frame, while Deliver hands it
 * over at once and returns whether a receiver was found. Receiver and Second offer methods of
 * different shapes, and the log listener collects the warnings and errors that the tests look for.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Backend;
using Tarnwick.Platform.Android;

namespace Tarnwick.Platform.Tests.Android;

public sealed class SceneMessagesTests : IDisposable
{
    readonly EngineHost _host = new(new EngineHostOptions { Clock = new FakeClock(), Backend = new HeadlessBackend() });
    readonly List<LogEntry> _logs = [];
    readonly Action<LogEntry> _listener;

    public SceneMessagesTests()
    {
        // Additions take the lock because log entries may be written from more than one thread.
        _listener = e => { lock (_logs) _logs.Add(e); };
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        _host.Dispose();
    }

    /// <summary>
    /// Hello and Boom have the accepted shape, one string and no result; TwoArgs and Answer each
    /// break it in one way.
    /// </summary>
    public sealed class Receiver : Component
    {
        public List<string> Got { get; } = [];
        public void Hello(string text) => Got.Add(text);
        public void Boom(string text) => throw new InvalidOperationException("boom " + text);
        public void TwoArgs(string a, string b) => Got.Add(a + b);
        public int Answer(string text) => 42;
    }

    public sealed class Second : Component
    {
        public List<string> Got { get; } = [];
        public void Hello(string text) => Got.Add("second " + text);
        public void Boom(string text) => Got.Add("second " + text);
    }

    [Fact]
    public void A_posted_message_arrives_on_the_next_frame_at_every_component_that_has_the_method()
    {
        var target = new SceneObject("SdkReceiveHandler");
        var first = target.AddComponent<Receiver>();
        var second = target.AddComponent<Second>();

        // The thread is joined before the check, so the message is already posted when Got is
        // found empty; only RunFrame can then deliver it.
        var poster = new Thread(() => SceneMessages.Post("SdkReceiveHandler", "Hello", "塔"));
        poster.Start();
        Assert.True(poster.Join(TimeSpan.FromSeconds(30)));
        Assert.Empty(first.Got);
        _host.RunFrame();

        Assert.Equal(["塔"], first.Got);
        Assert.Equal(["second 塔"], second.Got);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_and_the_others_still_receive()
    {
        var target = new SceneObject("R");
        target.AddComponent<Receiver>();
        var second = target.AddComponent<Second>();

        // The result is still true although one of the two receivers throws.
        Assert.True(SceneMessages.Deliver("R", "Boom", "x"));

        Assert.Equal(["second x"], second.Got);
        Assert.Contains(_logs, l => l.Level == LogLevel.Error && l.Message.Contains("boom x", StringComparison.Ordinal));
    }

    /// <summary>
    /// In order: no such object, no such method, two parameters, a return value, and two names that
    /// Receiver does not declare itself. Each must return false and name the method in a warning.
    /// </summary>
    [Theory]
    [InlineData("Missing", "Hello")]
    [InlineData("R", "Nope")]
    [InlineData("R", "TwoArgs")]
    [InlineData("R", "Answer")]
    [InlineData("R", "StartRoutine")]
    [InlineData("R", "ToString")]
    public void Messages_without_a_receiver_are_warned_about(string objectName, string method)
    {
        new SceneObject("R").AddComponent<Receiver>();
        Assert.False(SceneMessages.Deliver(objectName, method, "x"));
        Assert.Contains(_logs, l => l.Level == LogLevel.Warning && l.Message.Contains(method, StringComparison.Ordinal));
    }

    [Fact]
    public void An_inactive_object_does_not_receive()
    {
        var target = new SceneObject("R");
        var receiver = target.AddComponent<Receiver>();
        target.SetActive(false);
        Assert.False(SceneMessages.Deliver("R", "Hello", "x"));
        Assert.Empty(receiver.Got);
    }
}
