using System.Numerics;

namespace Tarnwick.Engine.Ui.Events;

/// <summary>One object under a screen point, with what orders it against the other hits.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject { get; set; }
    public BaseRaycaster? Module { get; set; }
    public float Distance { get; set; }
    /// <summary>Position in the raycaster's list of this query.</summary>
    public float Index { get; set; }
    /// <summary>Drawing order inside its canvas: higher is drawn later, so in front.</summary>
    public int Depth { get; set; }
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public Vector2 ScreenPosition { get; set; }
    public Vector3 WorldPosition { get; set; }

    public readonly bool IsValid => Module != null && SceneObject != null && SceneObject.IsAlive;

    public override readonly string ToString() => SceneObject == null ? "(no hit)" :
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{SceneObject.Name} (depth {Depth}, order {SortingOrder})");
}
