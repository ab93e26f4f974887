using Tarnwick.Engine.Assets;
namespace Tarnwick.Engine.Rendering;

/// <summary>
/// A run of quads drawn with one texture, one material, one clip and one shape mask (if any): one draw call.
/// Quads are stored in the frame's vertex array, four vertices each (lower left, upper left, upper right,
/// lower right of the quad).
/// </summary>
public readonly record struct DrawBatch(Texture Texture, Material Material, ClipRect Clip, int FirstQuad, int QuadCount, MaskShape? Mask = null);
