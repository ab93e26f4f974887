using System.Text.Json.Nodes;

namespace Tarnwick.Engine;

/// <summary>
/// Stands in for a component whose type is unknown to this build; it keeps the template's data so that
/// saving the object writes it back unchanged.
/// </summary>
public sealed class MissingComponent : Component
{
    public string TypeName { get; internal set; } = "";
    internal JsonObject? Data { get; set; }
}
