using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Raylib;

/// <summary>What raylib code outside the renderer may need of uploaded textures.</summary>
public static class RaylibTextures
{
    /// <summary>The GL id of a texture's uploaded copy (0 before the renderer first drew it).</summary>
    public static uint IdOf(Texture texture) => UiRenderer.IdOf(texture);
}
