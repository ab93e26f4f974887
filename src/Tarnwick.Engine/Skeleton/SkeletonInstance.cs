using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Skeleton;

/// <summary>What the UI and scene skeleton components share: data read from an asset, the skeleton and its animation state.</summary>
public sealed class SkeletonInstance
{
    public SkeletonInstance(SkeletonDataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var atlas = asset.Atlas is { } a ? TextureAtlas.From(a) : null;
        Data = SkeletonJson.Read(asset.SkeletonJson, atlas, asset.Scale, asset.Name);
        Skeleton = new Skeleton(Data);
        State = new AnimationState(Data);
    }

    public SkeletonData Data { get; }
    public Skeleton Skeleton { get; }
    public AnimationState State { get; }

    /// <summary>Builds an instance, logging bad data instead of throwing; null then.</summary>
    public static SkeletonInstance? TryCreate(SkeletonDataAsset? asset, string owner)
    {
        if (asset is not { IsAlive: true }) return null;
        try { return new SkeletonInstance(asset); }
        catch (FormatException e) { Log.Error($"skeleton data '{asset.Name}' of '{owner}' is unusable: {e.Message}"); return null; }
    }

    /// <summary>Skin and starting animation; an unknown name is logged and left out.</summary>
    public void Start(string? skinName, string? animation, bool loop, string owner)
    {
        if (!string.IsNullOrEmpty(skinName) && !Skeleton.SetSkin(skinName)) Log.Error($"skeleton '{Data.Name}' of '{owner}' has no skin '{skinName}'");
        Skeleton.SetSlotsToSetupPose();
        if (string.IsNullOrEmpty(animation)) return;
        if (Data.FindAnimation(animation) is { } a) State.SetAnimation(0, a, loop);
        else Log.Error($"skeleton '{Data.Name}' of '{owner}' has no animation '{animation}'");
    }

    /// <summary>Advances the state, poses the skeleton and computes its world transform.</summary>
    public void Step(float delta)
    {
        State.Update(delta);
        Skeleton.SetBonesToSetupPose(); // slots keep what code or keys showed last
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}
