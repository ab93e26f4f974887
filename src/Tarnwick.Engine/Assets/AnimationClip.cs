using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>One animated property of an object below the animated one, as time/value keys.</summary>
/// <param name="Path">Relative path of the animated object ("" for the object itself).</param>
/// <param name="Property">What is animated, e.g. "localPosition.x", "color.a", "active".</param>
public sealed record AnimationCurve(string Path, string Property, IReadOnlyList<(float Time, float Value)> Keys);

/// <summary>A keyframed animation: curves over a length, looping or not.</summary>
public sealed class AnimationClip : EngineObject, IAssetLocated
{
    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationCurve> curves)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
    }

    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationCurve> Curves { get; }
    public string? AssetLocation { get; set; }
}
