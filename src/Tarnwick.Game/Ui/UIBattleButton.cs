using System.Collections;
using SpineScript.Replacement;
using Tarnwick.Engine.Skeleton;

/// <summary>
/// A battle-screen button: the game's six events without the shrink. With <see cref="needplaySpine"/> a
/// press while no effect runs (<see cref="isplaySpine"/>) plays the one-shot skeleton effect over the button,
/// loaded from the asset package on each press; the effect's object shows only while it plays.
/// </summary>
public class UIBattleButton : PressEventsButton
{
    const string EffectFolder = "OutPut/Spines/Button/tubiao_anniu";
    const string EffectAsset = "tubiao_anniu_SkeletonData";
    const string EffectAnimation = "10";

    public SkeletonGraphic? skeletonGraphic;
    public bool isplaySpine;
    public bool needplaySpine;

    protected override void Start()
    {
        isplaySpine = false;
        base.Start();
    }

    protected override void Pressed()
    {
        if (!needplaySpine || skeletonGraphic is not { IsAlive: true } || isplaySpine) return;
        // set before the routine: its first step runs now and may already end the effect
        isplaySpine = true;
        StartRoutine(OnPlaySpine());
    }

    public void SetIsNeedPlaySpine()
    {
        needplaySpine = true;
        isplaySpine = false;
    }

    public void SetIsNotNeedPlaySpine()
    {
        needplaySpine = false;
        isplaySpine = false;
    }

    /// <summary>The battle button keeps its size when pressed; the task is complete at once.</summary>
    public Task ScaleDown() => Task.CompletedTask;

    public Task ScaleUp() => Task.CompletedTask;

    IEnumerator OnPlaySpine()
    {
        if (skeletonGraphic is not { IsAlive: true } graphic)
        {
            isplaySpine = false;
            yield break;
        }
        graphic.SceneObject.SetActive(true);
        bool loaded = false;
        var handle = AssetsManager.Instance.LoadSkeletonDataAssetAsync(EffectFolder, EffectAsset, data =>
        {
            loaded = data != null;
            if (data != null && graphic.IsAlive) graphic.SkeletonDataAsset = data;
        });
        while (handle is { IsDone: false }) yield return null;

        if (!graphic.IsAlive || !loaded || graphic.SkeletonDataAsset == null) { OnSpineEndBack(null); yield break; }
        graphic.Initialize(true);
        if (graphic.Skeleton is not { } skeleton || graphic.AnimationState is not { } state) { OnSpineEndBack(null); yield break; }
        skeleton.SetToSetupPose();
        state.ClearTracks();
        if (graphic.SceneObject.GetComponent<ReplaceAtlas>() is { } replace) replace.Fresh();
        if (state.Data.FindAnimation(EffectAnimation) == null) { OnSpineEndBack(null); yield break; }
        state.SetAnimation(0, EffectAnimation, false).Complete += OnSpineEndBack;
        graphic.UpdateMesh();
    }

    void OnSpineEndBack(TrackEntry? entry)
    {
        isplaySpine = false;
        _ = ScaleUp();
        if (skeletonGraphic is { IsAlive: true } g) g.SceneObject.SetActive(false);
    }
}
