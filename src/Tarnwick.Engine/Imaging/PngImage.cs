namespace Tarnwick.Engine.Imaging;

/// <summary>A decoded image: RGBA, 8 bits a channel, top row first.</summary>
public sealed record PngImage(int Width, int Height, byte[] Rgba);
