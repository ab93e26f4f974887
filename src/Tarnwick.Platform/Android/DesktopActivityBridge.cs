using Tarnwick.Engine;

namespace Tarnwick.Platform.Android;

/// <summary>
/// The desktop bridge: no SDK behind it. Every call is logged and recorded, and nothing ever answers
/// by itself; answers come only from a test or from a person through the dev server.
/// </summary>
public sealed class DesktopActivityBridge : IActivityBridge
{
    readonly object _gate = new();
    readonly List<ActivityCall> _calls = [];

    /// <summary>Raised after each call is recorded (the dev channel forwards calls to the dev server).</summary>
    public event Action<ActivityCall>? Called;

    public IReadOnlyList<ActivityCall> Calls { get { lock (_gate) return _calls.ToArray(); } }

    public void CallStatic(string className, string method, IReadOnlyList<string> args)
    {
        var call = new ActivityCall(className, method, args.ToArray());
        lock (_gate) _calls.Add(call);
        Log.Info("bridge call " + call);
        Called?.Invoke(call);
    }

    public void ClearCalls()
    {
        lock (_gate) _calls.Clear();
    }
}
