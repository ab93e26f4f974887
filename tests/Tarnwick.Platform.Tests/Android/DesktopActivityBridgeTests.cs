/*
 * Checks that static calls made through an ActivityClass reach whichever bridge is set as
 * ActivityBridge.Current. The constructor installs a DesktopActivityBridge and a log listener, and
 * the test then compares the recorded calls, the Called event and the log lines.
 */
using Tarnwick.Engine;
using Tarnwick.Platform.Android;

namespace Tarnwick.Platform.Tests.Android;

public sealed class DesktopActivityBridgeTests : IDisposable
{
    readonly DesktopActivityBridge _bridge = new();
    readonly List<LogEntry> _lines = [];
    readonly Action<LogEntry> _listener;

    public DesktopActivityBridgeTests()
    {
        ActivityBridge.Current = _bridge;
        // Held in a field so that Dispose passes RemoveListener the same delegate that was added
        // here.
        _listener = _lines.Add;
        Log.AddListener(_listener);
    }

    public void Dispose() => Log.RemoveListener(_listener);

    [Fact]
    public void Calls_through_a_class_handle_are_recorded_and_logged_and_nothing_answers()
    {
        var activity = new ActivityClass("com.qhm.game.GameActivity");
        var seen = new List<ActivityCall>();
        _bridge.Called += seen.Add;

        activity.CallStatic("initSdk", "SdkReceiveHandler");
        activity.CallStatic("login");

        // Without arguments the call still prints its empty brackets.
        Assert.Equal(["com.qhm.game.GameActivity.initSdk(SdkReceiveHandler)", "com.qhm.game.GameActivity.login()"],
            _bridge.Calls.Select(c => c.ToString()));
        Assert.Equal(2, seen.Count);
        Assert.Contains(_lines, l => l.Message.Contains("com.qhm.game.GameActivity.initSdk(SdkReceiveHandler)", StringComparison.Ordinal));
    }

}
