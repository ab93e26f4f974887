namespace Tarnwick.Engine.Skeleton;

/// <summary>What a slot shows; the skeleton draws region attachments.</summary>
public abstract class Attachment(string name)
{
    public string Name { get; } = name;

    public abstract Attachment Copy();
}
