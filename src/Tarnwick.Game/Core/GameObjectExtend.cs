using Tarnwick.Engine;

/// <summary>Helpers on scene objects that the system and the scripts use.</summary>
public static class GameObjectExtend
{
    /// <summary>The object's component of type T, added when it has none; nothing for no object.</summary>
    public static T? GetOrAddComponent<T>(this SceneObject? obj) where T : Component, new()
    {
        if (obj == null || !obj.IsAlive) return null;
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    public static void IntoScreen(this SceneObject obj) => UIDisplayControl.GetDisplayControl(obj).IntoScreen();
    public static void OutScreen(this SceneObject obj) => UIDisplayControl.GetDisplayControl(obj).OutScreen();
}
