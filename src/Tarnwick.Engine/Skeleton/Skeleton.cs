using System.Numerics;

namespace Tarnwick.Engine.Skeleton;

/// <summary>A posable instance of skeleton data: its bones, its slots in draw order and the skin it shows.</summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        var bones = new Bone[data.Bones.Count];
        foreach (var b in data.Bones) bones[b.Index] = new Bone(b, b.Parent == null ? null : bones[b.Parent.Index]);
        Bones = bones;
        Slots = data.Slots.Select(s => new Slot(s, bones[s.Bone.Index])).ToArray();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones { get; }
    /// <summary>Slots in draw order (first drawn first).</summary>
    public IReadOnlyList<Slot> Slots { get; }
    public Skin? Skin { get; private set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    public Bone? FindBone(string? name) => Bones.FirstOrDefault(b => b.Data.Name == name);
    public Slot? FindSlot(string? name) => Slots.FirstOrDefault(s => s.Data.Name == name);

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots)
        {
            s.Color = s.Data.Color;
            s.Attachment = GetAttachment(s.Data.Index, s.Data.AttachmentName);
        }
    }

    /// <summary>
    /// Shows another skin (null for the default skin only). Slots whose attachment came from the old skin
    /// take the new skin's attachment of the same name when it has one.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (ReferenceEquals(skin, Skin)) return;
        if (skin != null)
        {
            foreach (var s in Slots)
            {
                var name = s.Attachment?.Name ?? s.Data.AttachmentName;
                if (name != null && skin.GetAttachment(s.Data.Index, name) is { } a && (s.Attachment == null || Skin?.GetAttachment(s.Data.Index, name) == s.Attachment || Data.DefaultSkin?.GetAttachment(s.Data.Index, name) == s.Attachment))
                    s.Attachment = a;
            }
        }
        Skin = skin;
    }

    /// <summary>Shows the skin of that name; false (and no change) when the data has none.</summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName)) { SetSkin((Skin?)null); return true; }
        if (Data.FindSkin(skinName) is not { } skin) return false;
        SetSkin(skin);
        return true;
    }

    /// <summary>The attachment of that name for a slot, from the skin and then the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string? attachmentName) =>
        Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);

    public Attachment? GetAttachment(string slotName, string? attachmentName) =>
        FindSlot(slotName) is { } s ? GetAttachment(s.Data.Index, attachmentName) : null;

    /// <summary>Shows the named attachment in a slot (null empties it); a name the skins lack empties it too.</summary>
    public void SetAttachment(int slotIndex, string? attachmentName) =>
        Slots[slotIndex].Attachment = attachmentName == null ? null : GetAttachment(slotIndex, attachmentName);

    /// <summary>False when the skeleton has no such slot.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        if (FindSlot(slotName) is not { } s) return false;
        SetAttachment(s.Data.Index, attachmentName);
        return true;
    }

    /// <summary>Computes every bone's world matrix from the local values (parents come first in the list).</summary>
    public void UpdateWorldTransform()
    {
        var root = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateTranslation(X, Y);
        foreach (var b in Bones) b.UpdateWorld(root);
    }
}
