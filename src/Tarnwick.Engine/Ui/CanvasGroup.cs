namespace Tarnwick.Engine.Ui;

/// <summary>
/// Settings for a whole subtree: its alpha multiplies into every graphic below, and interactable and
/// blocks-raycasts turn off controls and hits below when false. A group that ignores parent groups starts
/// the product afresh.
/// </summary>
public class CanvasGroup : Component
{
    [SerializeField] float alpha = 1;
    [SerializeField] bool interactable = true;
    [SerializeField] bool blocksRaycasts = true;
    [SerializeField] bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set { float a = Math.Clamp(value, 0, 1); if (a == alpha) return; alpha = a; NoteSceneChanged(); }
    }

    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }
    public bool IgnoreParentGroups { get => ignoreParentGroups; set { ignoreParentGroups = value; NoteSceneChanged(); } }

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.Group = this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Group == this) rt.Group = null;
    }

    /// <summary>The product of the alphas of the enabled groups at and above the transform.</summary>
    public static float AlphaAt(Transform transform)
    {
        float a = 1;
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            if (GroupOf(t) is not { } g) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether every enabled group at and above the transform is interactable.</summary>
    public static bool InteractableAt(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            if (GroupOf(t) is not { } g) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Whether hits on the transform's graphics count: false when a group above blocks no raycasts.</summary>
    public static bool BlocksRaycastsAt(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            if (GroupOf(t) is not { } g) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    static CanvasGroup? GroupOf(Transform t) => t is RectTransform rt
        ? rt.Group
        : t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g ? g : null;
}
