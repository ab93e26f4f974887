using Tarnwick.Engine;

/// <summary>
/// Base of the managers that need the frame loop: each lives as a component on the persistent object
/// "Singleton", created on first access. A destroyed manager reads as absent, so the next access after a
/// restart builds a new one.
/// </summary>
public class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    static readonly PerHost<T?> Instances = new();

    public static T Instance
    {
        get
        {
            if (Instances.Value != null && Instances.Value.IsAlive) return Instances.Value;
            var holder = SceneObject.Find("Singleton");
            if (holder == null)
            {
                holder = new SceneObject("Singleton");
                holder.MarkPersistent();
            }
            var existing = holder.GetComponent<T>();
            if (existing != null)
            {
                Instances.Value = existing;
                return existing;
            }
            Instances.Value = holder.AddComponent<T>();
            Instances.Value.Init();
            return Instances.Value;
        }
    }

    /// <summary>True when a live Instances.Value exists, without creating one.</summary>
    public static bool HasInstance => Instances.Value != null && Instances.Value.IsAlive;

    /// <summary>The live manager of the given host, or null (nothing is created); whichever host is current.</summary>
    public static T? InstanceIn(EngineHost host) => Instances.Of(host) is { IsAlive: true } made ? made : null;

    /// <summary>Called once right after <see cref="Instance"/> added the component.</summary>
    public virtual void Init() { }
}
