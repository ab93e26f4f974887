using System.Numerics;
using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Rendering;

/// <summary>A material's shader and property values as they stood when a frame was drawn with it.</summary>
public sealed record MaterialValues(
    string Shader,
    int Version,
    IReadOnlyDictionary<string, float> Floats,
    IReadOnlyDictionary<string, Color> Colors,
    IReadOnlyDictionary<string, Vector4> Vectors)
{
    public static MaterialValues Of(Material m) => new(
        m.Shader,
        m.Version,
        new Dictionary<string, float>(m.FloatTable, StringComparer.Ordinal),
        new Dictionary<string, Color>(m.ColorTable, StringComparer.Ordinal),
        new Dictionary<string, Vector4>(m.VectorTable, StringComparer.Ordinal));

    public float GetFloat(string name) => Floats.GetValueOrDefault(name);
}
