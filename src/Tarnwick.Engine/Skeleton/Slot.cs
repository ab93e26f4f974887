namespace Tarnwick.Engine.Skeleton;

/// <summary>A posed slot: the attachment it shows now and its colour.</summary>
public sealed class Slot(SlotData data, Bone bone)
{
    public SlotData Data { get; } = data;
    public Bone Bone { get; } = bone;
    public Color Color { get; set; } = data.Color;
    public Attachment? Attachment { get; set; }
}
