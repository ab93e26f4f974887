namespace Tarnwick.Engine.Skeleton;

public enum BoneProperty { Rotate, Translate, Scale }

/// <summary>
/// Linear keys of a bone's rotation, translation or scale, relative to its setup pose: rotation and
/// translation are added to it, scale multiplies it. Before the first key the first key holds; after the
/// last the last.
/// </summary>
public sealed class BoneTimeline : Timeline
{
    readonly float[] _times;
    readonly float[] _a;
    readonly float[] _b;

    public BoneTimeline(int boneIndex, BoneProperty property, float[] times, float[] a, float[] b)
    {
        if (times.Length == 0 || a.Length != times.Length || b.Length != times.Length) throw new ArgumentException("each key needs a time and values");
        BoneIndex = boneIndex;
        Property = property;
        _times = times;
        _a = a;
        _b = b;
    }

    public int BoneIndex { get; }
    public BoneProperty Property { get; }
    public override float Duration => _times[^1];

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (a, b) = ValueAt(time);
        var d = bone.Data;
        switch (Property)
        {
            case BoneProperty.Rotate: bone.Rotation = d.Rotation + a; break;
            case BoneProperty.Translate: bone.X = d.X + a; bone.Y = d.Y + b; break;
            default: bone.ScaleX = d.ScaleX * a; bone.ScaleY = d.ScaleY * b; break;
        }
    }

    /// <summary>The keyed values at a time, linearly between the neighbouring keys.</summary>
    public (float A, float B) ValueAt(float time)
    {
        int i = KeyAt(_times, time);
        if (i < 0) return (_a[0], _b[0]);
        if (i >= _times.Length - 1) return (_a[^1], _b[^1]);
        float span = _times[i + 1] - _times[i];
        float t = span > 0 ? (time - _times[i]) / span : 1f;
        return (_a[i] + (_a[i + 1] - _a[i]) * t, _b[i] + (_b[i + 1] - _b[i]) * t);
    }
}
