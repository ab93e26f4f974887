using Tarnwick.Engine.Assets;

namespace Tarnwick.Engine.Skeleton;

/// <summary>A named rectangle of an atlas page, in pixels from the page's upper left.</summary>
public sealed class AtlasRegion(string name, Texture2D page, int x, int y, int width, int height)
{
    public string Name { get; } = name;
    public Texture2D Page { get; } = page;
    public int X { get; } = x;
    public int Y { get; } = y;
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>The region in texture coordinates (origin at the page's upper left).</summary>
    public Rect Uv => Page.Width <= 0 || Page.Height <= 0 ? new Rect(0, 0, 1, 1)
        : new Rect(X / (float)Page.Width, Y / (float)Page.Height, Width / (float)Page.Width, Height / (float)Page.Height);
}
