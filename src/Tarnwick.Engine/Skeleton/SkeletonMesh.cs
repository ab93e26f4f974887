using System.Numerics;
using Tarnwick.Engine.Assets;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.Ui;

namespace Tarnwick.Engine.Skeleton;

/// <summary>Turns a posed skeleton's region attachments into quads, and splits its draw order into runs of one page each.</summary>
public static class SkeletonMesh
{
    /// <summary>The page a slot draws with, or null when it draws nothing.</summary>
    public static Texture2D? PageOf(Slot slot) =>
        slot.Attachment is RegionAttachment { Region: { } r } ? r.Page : null;

    /// <summary>Consecutive drawn slots grouped by page, in draw order.</summary>
    public static void Runs(Skeleton skeleton, List<(Texture2D Page, List<int> Slots)> runs)
    {
        runs.Clear();
        for (int i = 0; i < skeleton.Slots.Count; i++)
        {
            if (PageOf(skeleton.Slots[i]) is not { } page) continue;
            if (runs.Count == 0 || !ReferenceEquals(runs[^1].Page, page)) runs.Add((page, new List<int>()));
            runs[^1].Slots.Add(i);
        }
    }

    /// <summary>Adds one quad per listed slot, tinted by the slot's and the attachment's colours.</summary>
    public static void AddSlots(MeshBuilder mesh, Skeleton skeleton, IReadOnlyList<int> slots, Color tint)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        foreach (int i in slots)
        {
            var slot = skeleton.Slots[i];
            if (slot.Attachment is not RegionAttachment { Region: { } region } a) continue;
            a.ComputeCorners(slot.Bone.World, c);
            Color32 colour = tint * slot.Color * a.Color;
            var uv = region.Uv;
            mesh.AddQuad(new UiVertex(new Vector3(c[0], 0), colour, new Vector2(uv.XMin, uv.YMax)),
                         new UiVertex(new Vector3(c[1], 0), colour, new Vector2(uv.XMin, uv.YMin)),
                         new UiVertex(new Vector3(c[2], 0), colour, new Vector2(uv.XMax, uv.YMin)),
                         new UiVertex(new Vector3(c[3], 0), colour, new Vector2(uv.XMax, uv.YMax)));
        }
    }
}
