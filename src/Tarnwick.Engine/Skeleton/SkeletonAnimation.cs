using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Skeleton;

/// <summary>
/// A skeleton animated on a scene object outside the canvas: it keeps the skeleton and its state posed every
/// frame. Drawing in the world is not part of the desktop renderer yet; the pose is there for code to read.
/// </summary>
public class SkeletonAnimation : Component
{
    [SerializeField] SkeletonDataAsset? skeletonDataAsset;
    [SerializeField] string animationName = "";
    [SerializeField] bool loop;
    [SerializeField] float timeScale = 1;
    [SerializeField] string initialSkinName = "";

    SkeletonInstance? _instance;

    public SkeletonDataAsset? SkeletonDataAsset { get => skeletonDataAsset; set => skeletonDataAsset = value; }
    public string AnimationName { get => animationName; set => animationName = value ?? ""; }
    public bool Loop { get => loop; set => loop = value; }
    public float TimeScale { get => timeScale; set => timeScale = value; }
    public Skeleton? Skeleton => _instance?.Skeleton;
    public AnimationState? AnimationState => _instance?.State;
    public bool IsValid => _instance != null;

    protected internal override void Awake() => Initialize(false);

    /// <summary>Builds the skeleton from the data in its setup pose; with <paramref name="overwrite"/> a built one is replaced.</summary>
    public void Initialize(bool overwrite)
    {
        if (_instance != null && !overwrite) return;
        _instance = SkeletonInstance.TryCreate(skeletonDataAsset, Name);
        _instance?.Start(initialSkinName, animationName, loop, Name);
        _instance?.Step(0);
    }

    protected internal override void Update() => _instance?.Step(SceneObject.Host.TimeState.StepDeltaTime * timeScale);
}
