using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Skeleton;

/// <summary>
/// A skeleton drawn in the canvas: its region attachments as quads in this rect's space (skeleton units
/// are canvas units, the origin at the pivot). Attachments of the first atlas page drawn go into this
/// graphic; each later run of another page is drawn by a child graphic, so draw order holds across pages.
/// </summary>
public class SkeletonGraphic : MaskableGraphic
{
    [SerializeField] SkeletonDataAsset? skeletonDataAsset;
    [SerializeField] string startingAnimation = "";
    [SerializeField] bool startingLoop;
    [SerializeField] float timeScale = 1;
    [SerializeField] string initialSkinName = "";

    readonly List<(Texture2D Page, List<int> Slots)> _runs = new();
    readonly List<SkeletonSubmesh> _submeshes = new();
    SkeletonInstance? _instance;

    public SkeletonDataAsset? SkeletonDataAsset { get => skeletonDataAsset; set => skeletonDataAsset = value; }
    public string StartingAnimation { get => startingAnimation; set => startingAnimation = value ?? ""; }
    public bool StartingLoop { get => startingLoop; set => startingLoop = value; }
    public float TimeScale { get => timeScale; set => timeScale = value; }
    public string InitialSkinName { get => initialSkinName; set => initialSkinName = value ?? ""; }

    public Skeleton? Skeleton => _instance?.Skeleton;
    public AnimationState? AnimationState => _instance?.State;
    public bool IsValid => _instance != null;

    public override Texture MainTexture => _runs.Count > 0 ? _runs[0].Page : Texture2D.White;

    protected internal override void Awake()
    {
        base.Awake();
        Initialize(false);
    }

    /// <summary>Builds the skeleton and state from the data asset; with <paramref name="overwrite"/> a built one is replaced.</summary>
    public void Initialize(bool overwrite)
    {
        if (_instance != null && !overwrite) return;
        _instance = SkeletonInstance.TryCreate(skeletonDataAsset, Name);
        _instance?.Start(initialSkinName, startingAnimation, startingLoop, Name);
        Refresh(0);
    }

    /// <summary>Drops the skeleton (nothing is drawn until the next initialisation).</summary>
    public void Clear()
    {
        _instance = null;
        Refresh(0);
    }

    protected internal override void Update()
    {
        base.Update();
        if (_instance != null) Refresh(SceneObject.Host.TimeState.StepDeltaTime * timeScale);
    }

    /// <summary>Poses and redraws at once (after attachments or the pose changed by code).</summary>
    public void UpdateMesh() => Refresh(0);

    void Refresh(float delta)
    {
        if (_instance != null)
        {
            _instance.Step(delta);
            SkeletonMesh.Runs(_instance.Skeleton, _runs);
        }
        else _runs.Clear();
        SyncSubmeshes();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    void SyncSubmeshes()
    {
        _submeshes.RemoveAll(s => !s.IsAlive);
        while (_submeshes.Count < _runs.Count - 1)
        {
            var o = new SceneObject(SceneObject.Host, "Submesh " + (_submeshes.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), typeof(RectTransform));
            o.Transform.SetParent(Transform, worldPositionStays: false);
            var s = o.AddComponent<SkeletonSubmesh>();
            s.RaycastTarget = false;
            _submeshes.Add(s);
        }
        for (int i = 0; i < _submeshes.Count; i++)
        {
            var s = _submeshes[i];
            var rt = (RectTransform)s.Transform;
            rt.AnchorMin = rt.AnchorMax = RectTransform.Pivot; // its origin on this graphic's pivot
            rt.AnchoredPosition = default;
            rt.SizeDelta = default;
            s.Show(i + 1 < _runs.Count ? _runs[i + 1] : default, this);
        }
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        if (_instance != null && _runs.Count > 0) SkeletonMesh.AddSlots(mesh, _instance.Skeleton, _runs[0].Slots, Color);
    }

    internal void Fill(MeshBuilder mesh, IReadOnlyList<int> slots)
    {
        if (_instance != null) SkeletonMesh.AddSlots(mesh, _instance.Skeleton, slots, Color);
    }
}
