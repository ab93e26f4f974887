/*
 * Carries a font and its text settings as one asset, fixed at construction apart from the settable
 * location.
 */
using Tarnwick.Engine.Templates;

namespace Tarnwick.Engine.Assets;

/// <summary>A font with its rendering settings, as rich-text labels use it.</summary>
public sealed class RichTextFontAsset : EngineObject, IAssetLocated
{
    public RichTextFontAsset(string name, Font font, float pointSize, float lineSpacing, float characterSpacing, IReadOnlyList<Font> fallbacks)
    {
        Name = name;
        Font = font;
        PointSize = pointSize;
        LineSpacing = lineSpacing;
        CharacterSpacing = characterSpacing;
        Fallbacks = fallbacks;
    }

    public Font Font { get; }
    public float PointSize { get; }
    public float LineSpacing { get; }
    public float CharacterSpacing { get; }
    /// <summary>
    /// The caller's list itself, not a copy, and separate from Font.Fallbacks: the font's own glyph
    /// lookup searches that list, not this one.
    /// </summary>
    public IReadOnlyList<Font> Fallbacks { get; }
    public string? AssetLocation { get; set; }
}
