using Tarnwick.Engine;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Skeleton;

namespace SpineScript.Replacement;

/// <summary>
/// Dresses chosen slots of the skeleton on this object in regions of another atlas. The whole list is
/// applied again on every enable, <see cref="Fresh"/> and list change; the scene kind is rebuilt from its
/// setup pose first, the canvas kind keeps what the last apply left.
/// </summary>
public class ReplaceAtlas : Component
{
    [Serializable]
    public class SlotRegionPair
    {
        public string slot = "";
        public string region = "";
    }

    [SerializeField] public SkeletonAtlasAsset? atlasAsset;
    [SerializeField] public bool inheritProperties = true;
    [SerializeField] public List<SlotRegionPair> attachments = new();
    TextureAtlas? atlas;

    protected override void OnEnable() => Fresh();

    public void Fresh()
    {
        if (SceneObject.GetComponent<SkeletonGraphic>() is { } graphic)
        {
            if (graphic.Skeleton is { } skeleton && Apply(skeleton, graphic.SkeletonDataAsset)) graphic.UpdateMesh();
        }
        else if (SceneObject.GetComponent<SkeletonAnimation>() is { } scene)
        {
            scene.Initialize(true);
            if (scene.Skeleton is { } skeleton) Apply(skeleton, scene.SkeletonDataAsset);
        }
    }

    public void AddWeaponInfo(string slot, string region)
    {
        var pair = attachments.FirstOrDefault(p => p.slot == slot);
        if (pair != null) pair.region = region;
        else attachments.Add(new SlotRegionPair { slot = slot, region = region });
        Fresh();
    }

    public void RemoveWeaponInfo(string slot)
    {
        attachments.RemoveAll(p => p.slot == slot);
        Fresh();
    }

    /// <summary>Applies the list again; the names are not used.</summary>
    public void ChangeSpine(string slot, string region) => Fresh();

    public void SetSpineAtlasAsset(SkeletonAtlasAsset? atlas) => atlasAsset = atlas;

    bool Apply(Skeleton skeleton, SkeletonDataAsset? data)
    {
        if (!IsActiveAndEnabled || atlasAsset is not { IsAlive: true } asset) return false;
        try { atlas = TextureAtlas.From(asset); }
        catch (FormatException e)
        {
            Log.Error($"atlas '{asset.Name}' of '{Name}' is unusable: {e.Message}");
            return false;
        }
        float scale = data?.Scale ?? 1f;
        foreach (var pair in attachments)
        {
            if (pair == null || skeleton.FindSlot(pair.slot) is not { } slot) continue;
            var region = atlas.FindRegion(pair.region);
            if (region == null) slot.Attachment = null;
            else if (slot.Attachment is RegionAttachment current && inheritProperties) slot.Attachment = current.RemapTo(region, keepSize: true, scale);
            else slot.Attachment = RegionAttachment.FromRegion(region, scale);
        }
        return true;
    }
}
