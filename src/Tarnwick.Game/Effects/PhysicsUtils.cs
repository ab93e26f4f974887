using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Physics2D;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

/// <summary>
/// Pointer-hit helpers for the scripts. The UI camera is the scene object "UICamera"; screen canvases map
/// screen pixels straight to world units, so its ray through the pointer runs straight into the screen and
/// the 2D cast along it is a point query at the pointer. Each host keeps its camera and its one-hit buffer
/// between calls, so a test allocates nothing.
/// </summary>
public static class PhysicsUtils
{
    sealed class Kept
    {
        public SceneObject? Camera;
        public readonly RaycastHit2D[] Hits = new RaycastHit2D[1];
    }

    static readonly PerHost<Kept> State = new(static () => new Kept());

    /// <summary>Whether the first collider under the pointer is on an object named exactly <paramref name="name"/>.</summary>
    public static bool ClickTest(string name)
    {
        var kept = State.Value;
        if (!EngineObject.IsAliveObject(kept.Camera)) kept.Camera = SceneObject.Find("UICamera");
        if (kept.Camera == null) return false;
        var origin = Physics2D.ScreenToWorldPoint(ScreenSpace.PointerScreenPosition);
        var direction = Vector2.Zero; // the XY part of a ray straight into the screen
        int count = Physics2D.RaycastNonAlloc(origin, direction, kept.Hits);
        return count > 0 && kept.Hits[0].Collider is { } c && string.Equals(c.Name, name, StringComparison.Ordinal);
    }

    /// <summary>The pointer on the rectangle's plane in its local space as (x, y, 0); zero when there is no such point.</summary>
    public static Vector3 ScreenPointToLocalPointInRectangle(RectTransform? rect, object? camera)
    {
        if (!EngineObject.IsAliveObject(rect) || !rect!.ScreenPointToLocalPoint(ScreenSpace.PointerScreenPosition, out var local))
            return Vector3.Zero;
        return new Vector3(local, 0);
    }
}
