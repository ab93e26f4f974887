namespace Tarnwick.Engine.Skeleton;

/// <summary>A slot's setup pose: the bone it hangs on, its colour and the attachment it shows (none when null).</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;
    public Color Color { get; set; } = Color.White;
    public string? AttachmentName { get; set; }
}
