using System.Numerics;

namespace Tarnwick.Engine.Ui.Events;

/// <summary>
/// Finds the graphics of its canvas under a screen point: raycast targets that were drawn in the last
/// frame and whose own hit test passes (rect, masks, canvas groups, raycast filters). Nested canvases
/// without a raycaster of their own are searched as part of this one.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Graphics turned away from the viewer (rotated more than a quarter turn about x or y) are not hit.</summary>
    [SerializeField] bool ignoreReversedGraphics = true;

    Canvas? _canvas;

    public bool IgnoreReversedGraphics { get => ignoreReversedGraphics; set => ignoreReversedGraphics = value; }

    Canvas? OwnCanvas => _canvas is { IsAlive: true } ? _canvas : _canvas = SceneObject.GetComponent<Canvas>();

    public override int SortOrderPriority => OwnCanvas is { } c ? c.RootCanvas.SortingOrder : int.MinValue;

    public override int RenderOrderPriority => OwnCanvas is { } c ? c.RootCanvas.EnableSequence : int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (OwnCanvas is not { IsActiveAndEnabled: true } canvas) return;
        Collect(canvas.RectTransform, canvas.SortingOrder, eventData.Position, results, isStart: true);
    }

    void Collect(Transform t, int sortingOrder, Vector2 point, List<RaycastResult> results, bool isStart)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf || !so.IsAlive) return;
        if (t is RectTransform rt)
        {
            if (!isStart && rt.OwnCanvas is { IsActiveAndEnabled: true } nested)
            {
                if (so.GetComponent<GraphicRaycaster>() is { IsActiveAndEnabled: true }) return; // it answers for itself
                if (nested.OverrideSorting) sortingOrder = nested.SortingOrder;
            }
            if (rt.Graphic is { Depth: >= 0 } g && !(ignoreReversedGraphics && IsReversed(rt)) && g.Raycast(point))
            {
                var world = rt.TransformPoint(Vector3.Zero);
                results.Add(new RaycastResult
                {
                    SceneObject = so,
                    Module = this,
                    Distance = 0,
                    Index = results.Count,
                    Depth = g.Depth,
                    SortingOrder = sortingOrder,
                    ScreenPosition = point,
                    WorldPosition = world,
                });
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), sortingOrder, point, results, false);
    }

    static bool IsReversed(Transform t) => Vector3.Transform(Vector3.UnitZ, t.Rotation).Z < 0f;
}
