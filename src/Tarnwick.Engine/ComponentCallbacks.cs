/*
 * Works out by reflection which step methods a component type overrides and keeps the resulting
 * flags per type, so the lookup normally runs once for a type. EngineHost.Register reads such
 * flags to choose the lists a component joins, so a step without its flag is not called.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnwick.Engine;

/// <summary>
/// Which per-frame steps a component type overrides, found once per type, so the frame loop only calls
/// components that do something in a step.
/// </summary>
[Flags]
internal enum ComponentCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
    ApplicationEvents = 8,
}

internal static class ComponentCallbackTable
{
    static readonly ConcurrentDictionary<Type, ComponentCallbacks> Cache = new();

    public static ComponentCallbacks Of(Type type) => Cache.GetOrAdd(type, Compute);

    static ComponentCallbacks Compute(Type type)
    {
        var result = ComponentCallbacks.None;
        if (Overrides(type, "Update")) result |= ComponentCallbacks.Update;
        if (Overrides(type, "FixedUpdate")) result |= ComponentCallbacks.FixedUpdate;
        if (Overrides(type, "LateUpdate")) result |= ComponentCallbacks.LateUpdate;
        if (Overrides(type, "OnApplicationPause") || Overrides(type, "OnApplicationFocus") || Overrides(type, "OnApplicationQuit"))
            result |= ComponentCallbacks.ApplicationEvents;
        return result;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // GetMethod finds the most derived version and GetBaseDefinition the first declaration of
        // that virtual method. For an override the two declaring types differ; for a merely
        // inherited method they are the same.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
