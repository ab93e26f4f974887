using Tarnwick.Engine;

/// <summary>Base of plain managers: one instance per type, created with its default constructor on first use.</summary>
public class Singleton<T> where T : class, new()
{
    // One per engine host, like everything the game keeps; with no host running, a fresh one each time.
    static readonly PerHost<T?> Instances = new();

    public static T Instance
    {
        get
        {
            if (Instances.Value is { } made) return made;
            var made2 = new T();
            if (EngineHost.Current != null) Instances.Value = made2;
            return made2;
        }
    }
}
