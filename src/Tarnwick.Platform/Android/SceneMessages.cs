using System.Collections.Concurrent;
using System.Reflection;
using Tarnwick.Engine;

namespace Tarnwick.Platform.Android;

/// <summary>
/// By-name messages with one text argument to a named scene object, the way the activity answers:
/// every component of the object that has a public method of that name taking one text gets it.
/// Posted messages are delivered on the main thread during the next frame.
/// </summary>
public static class SceneMessages
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>From any thread: queues the message for the main thread of the current host.</summary>
    public static void Post(string objectName, string method, string text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        MainThread.Post(() => Deliver(objectName, method, text ?? ""));
    }

    /// <summary>
    /// On the main thread: calls the method on the object's components now. A receiver that throws is
    /// logged and the others still get the message. False when no object or no method received it.
    /// </summary>
    public static bool Deliver(string objectName, string method, string text)
    {
        var target = SceneObject.Find(objectName);
        if (target == null)
        {
            Log.Warning($"Message '{method}' has no receiver: no active object '{objectName}'");
            return false;
        }
        bool received = false;
        foreach (var component in target.Components.ToArray())
        {
            if (!component.IsAlive) continue;
            var m = Methods.GetOrAdd((component.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (m == null) continue;
            received = true;
            try { m.Invoke(component, [text]); }
            catch (TargetInvocationException e) { Log.Error($"{component.GetType().Name}.{method} failed", e.InnerException ?? e); }
        }
        if (!received) Log.Warning($"Message '{method}' has no receiver on '{objectName}'");
        return received;
    }

    // Only the components' own public methods: nothing of the engine's base types can be reached by name.
    static MethodInfo? Find(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
        if (m == null || m.ReturnType != typeof(void) || m.DeclaringType?.Assembly == typeof(Component).Assembly) return null;
        return m;
    }
}
