using Tarnwick.Engine;

/// <summary>Show/hide-by-offset as members of scene objects and transforms (the scripts call them so).</summary>
public static class TransformExtend
{
    public static void IntoScreen(this Transform transform) => UIDisplayControl.GetDisplayControl(transform.SceneObject).IntoScreen();
    public static void OutScreen(this Transform transform) => UIDisplayControl.GetDisplayControl(transform.SceneObject).OutScreen();
}
