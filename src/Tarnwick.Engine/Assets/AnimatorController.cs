using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>One state of an animation controller: a name, the clip it plays (by location) and its speed.</summary>
public sealed record AnimatorState(string Name, string? Clip, float Speed);

/// <summary>Named states over clips with a default state; the animator component plays them.</summary>
public sealed class AnimatorController : EngineObject, IAssetLocated
{
    public AnimatorController(string name, IReadOnlyList<AnimatorState> states, string? defaultState)
    {
        Name = name;
        States = states;
        DefaultState = defaultState ?? states.FirstOrDefault()?.Name;
    }

    public IReadOnlyList<AnimatorState> States { get; }
    public string? DefaultState { get; }
    public string? AssetLocation { get; set; }
}
