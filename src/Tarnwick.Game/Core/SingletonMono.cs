using Tarnwick.Engine;

/// <summary>
/// Base of the managers that need the frame loop: each lives as a component on the persistent object
/// "Singleton", created on first access. A destroyed manager reads as absent, so the next access after a
/// restart builds a new one.
/// </summary>
public class SingletonMono<T> : Component where T : SingletonMono<T>, new()
{
    static T? instance;

    public static T Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            var holder = SceneObject.Find("Singleton");
            if (holder == null)
            {
                holder = new SceneObject("Singleton");
                holder.MarkPersistent();
            }
            var existing = holder.GetComponent<T>();
            if (existing != null)
            {
                instance = existing;
                return existing;
            }
            instance = holder.AddComponent<T>();
            instance.Init();
            return instance;
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool HasInstance => instance != null && instance.IsAlive;

    /// <summary>Called once right after <see cref="Instance"/> added the component.</summary>
    public virtual void Init() { }
}
