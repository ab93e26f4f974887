using Tarnwick.Engine;

/// <summary>Colour texts of the scripts.</summary>
public static class ColorUtils
{
    /// <summary>"#RGB", "#RRGGBB" or "#RRGGBBAA" as a colour; any other text (an empty one too) is opaque white.</summary>
    public static Color GetColor(string? colorString) =>
        colorString is ['#', ..] && Color.TryParseHex(colorString, out var c) ? c : Color.White;
}
