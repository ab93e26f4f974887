/*
 * Holds the setup data that Skeleton and AnimationState look up by name or index, while pose and
 * track times stay in those objects, so several can share one instance.
 */
namespace Tarnwick.Engine.Skeleton;

/// <summary>The shared, read-only part of a skeleton: bones (parents first), slots in draw order, skins and animations.</summary>
public sealed class SkeletonData
{
    /// <summary>
    /// Keeps the collections by reference, unchecked. Skeleton's constructor needs each bone's
    /// Index to be unique and below the count, and parents listed before children.
    /// </summary>
    internal SkeletonData(string name, List<BoneData> bones, List<SlotData> slots, Dictionary<string, Skin> skins, Dictionary<string, Animation> animations, float scale)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        Scale = scale;
    }

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyDictionary<string, Skin> Skins { get; }
    public IReadOnlyDictionary<string, Animation> Animations { get; }
    /// <summary>The scale the lengths were read with.</summary>
    public float Scale { get; }

    /// <summary>
    /// Null without a "default" key; Skeleton.GetAttachment falls back to this skin when the chosen
    /// one lacks an attachment.
    /// </summary>
    public Skin? DefaultSkin => Skins.GetValueOrDefault("default");

    public BoneData? FindBone(string? name) => Bones.FirstOrDefault(b => b.Name == name);
    public SlotData? FindSlot(string? name) => Slots.FirstOrDefault(s => s.Name == name);
    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public Skin? FindSkin(string? name) => name != null ? Skins.GetValueOrDefault(name) : null;
    public Animation? FindAnimation(string? name) => name != null ? Animations.GetValueOrDefault(name) : null;
}
