/*
 * Calls one public method, found by name through reflection, when a UI event fires. Invoke looks
 * the method up on first use and again when the target has become another object; Resolve keeps
 * the method and any parsed fixed argument for later calls. The search tries the target before a
 * transform's scene object, and the first method whose parameters fit wins.
 */
using System.Globalization;
using System.Reflection;

namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// A listener set in a template: a public method of a component (or of its scene object, when the
/// target is a transform), called with no argument, with the event's value, or with a fixed argument.
/// </summary>
[Serializable]
public class PersistentCall
{
    public EngineObject? target;
    public string method = "";
    /// <summary>A fixed argument in invariant text form; when set, the event's own value is not passed.</summary>
    public string? argument;

    MethodInfo? _resolved;
    object? _resolvedOn;
    object?[]? _fixedArgs;

    internal void Invoke(object? value, Type? valueType)
    {
        // An unset or destroyed target, or an empty method name, makes the call do nothing,
        // without a warning.
        if (target is not { IsAlive: true } || string.IsNullOrEmpty(method)) return;
        if (_resolved == null || _resolvedOn != (object)target) Resolve(valueType);
        if (_resolved == null) return;
        // Resolve may have found the method on the scene object; the declaring type tells which of
        // the two receivers owns it. The cast holds because only a transform yields a second
        // receiver.
        object receiver = _resolved.DeclaringType!.IsInstanceOfType(target) ? target : ((Transform)target).SceneObject;
        var args = _resolved.GetParameters().Length == 0 ? null : _fixedArgs ?? [value];
        try { _resolved.Invoke(receiver, args); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the listener's own exception with its stack trace, so callers don't see
            // reflection's wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    void Resolve(Type? valueType)
    {
        _resolvedOn = target;
        _resolved = null;
        _fixedArgs = null;
        foreach (var receiver in Receivers())
        {
            foreach (var m in receiver.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                // A method with open type parameters can't be invoked, so it is passed over.
                if (m.Name != method || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (argument != null)
                {
                    // The text must parse as the parameter's type: "1.5" fits a float parameter
                    // but not an int one, and the search goes on.
                    if (ps.Length == 1 && TryParse(argument, ps[0].ParameterType, out var fixedValue))
                    {
                        _resolved = m;
                        _fixedArgs = [fixedValue];
                        return;
                    }
                }
                else if (ps.Length == 0 || ps.Length == 1 && valueType != null && ps[0].ParameterType.IsAssignableFrom(valueType))
                {
                    _resolved = m;
                    return;
                }
            }
        }
        Log.Warning($"Listener '{method}' not found on '{target?.Name}'");
    }

    IEnumerable<object> Receivers()
    {
        if (target == null) yield break;
        yield return target;
        if (target is Transform t) yield return t.SceneObject;
    }

    static bool TryParse(string text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        value = null;
        if (type == typeof(string)) value = text;
        else if (type == typeof(bool) && bool.TryParse(text, out var b)) value = b;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) value = i;
        else if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) value = f;
        else if (type == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d)) value = d;
        // Still null when the text didn't parse or the type is not one of those above.
        return value != null;
    }
}
