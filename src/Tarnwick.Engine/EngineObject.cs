namespace Tarnwick.Engine;

/// <summary>
/// Base of everything that lives in the scene. Once destroyed an object reads as absent everywhere:
/// <see cref="IsAlive"/> is false and lookups skip it.
/// </summary>
public abstract class EngineObject
{
    static int _nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    public bool IsAlive { get; private set; } = true;

    /// <summary>Set when a deferred destroy has been asked for; the object stays alive until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal void MarkDestroyed() => IsAlive = false;

    /// <summary>True for a live object; false for null and for destroyed objects.</summary>
    public static bool IsAliveObject(EngineObject? o) => o is { IsAlive: true };

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (o is not { IsAlive: true } || o.IsDestroyPending) return;
        o.IsDestroyPending = true;
        // A scene object or component goes at the end of its own host's frame; other objects at the current one's.
        var host = o switch
        {
            SceneObject so => so.Host,
            Component { IsAttached: true } c => c.SceneObject.Host,
            _ => EngineHost.RequireCurrent(),
        };
        host.QueueDestroy(o);
    }

    /// <summary>Destroys the object now: its destruction steps run inside this call.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        switch (o)
        {
            case SceneObject so when so.IsAlive: so.DestroyNow(); break;
            case Component c when c.IsAlive: c.SceneObject.RemoveComponentNow(c); break;
            // A texture also frees its uploaded copy.
            case Assets.Texture t when t.IsAlive: t.Release(); break;
            // Other assets (text assets, ...) have no destruction steps: they just read as absent.
            case { IsAlive: true } and not SceneObject and not Component: o.MarkDestroyed(); break;
        }
    }

    public override string ToString() => IsAlive ? $"{GetType().Name} '{Name}'" : $"{GetType().Name} (destroyed)";
}
