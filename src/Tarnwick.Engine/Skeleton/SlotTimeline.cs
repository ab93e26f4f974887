/*
 * Timelines that change a slot when an animation is applied: one switches its attachment in steps,
 * the other blends its colour. Both find the current key with KeyAt, so times must be ascending,
 * and both keep the arrays they are given without copying.
 */
namespace Tarnwick.Engine.Skeleton;

/// <summary>Stepped keys of the attachment a slot shows (a null name empties it).</summary>
public sealed class AttachmentTimeline : Timeline
{
    readonly float[] _times;
    readonly string?[] _names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    {
        if (times.Length == 0 || names.Length != times.Length) throw new ArgumentException("each key needs a time and a name");
        SlotIndex = slotIndex;
        _times = times;
        _names = names;
    }

    public int SlotIndex { get; }
    public override float Duration => _times[^1];

    public override void Apply(Skeleton skeleton, float time)
    {
        // With keys at 0, 1, 1 and 2, time 1 gives index 2, the last of the equal keys.
        int i = KeyAt(_times, time);
        if (i < 0) return; // before the first key the slot keeps what it shows
        skeleton.SetAttachment(SlotIndex, _names[i]);
    }
}

/// <summary>Linear keys of a slot's colour.</summary>
public sealed class ColorTimeline : Timeline
{
    readonly float[] _times;
    readonly Color[] _colors;

    public ColorTimeline(int slotIndex, float[] times, Color[] colors)
    {
        if (times.Length == 0 || colors.Length != times.Length) throw new ArgumentException("each key needs a time and a colour");
        SlotIndex = slotIndex;
        _times = times;
        _colors = colors;
    }

    public int SlotIndex { get; }
    public override float Duration => _times[^1];

    public override void Apply(Skeleton skeleton, float time)
    {
        int i = KeyAt(_times, time);
        var slot = skeleton.Slots[SlotIndex];
        // Unlike attachments, colours take the first key's value even before its time.
        if (i < 0) slot.Color = _colors[0];
        else if (i >= _times.Length - 1) slot.Color = _colors[^1];
        else
        {
            // With keys at 1 and 3, time 1.5 gives 0.5 / 2, a quarter of the way to the next
            // colour.
            float span = _times[i + 1] - _times[i];
            slot.Color = Color.Lerp(_colors[i], _colors[i + 1], span > 0 ? (time - _times[i]) / span : 1f);
        }
    }
}
