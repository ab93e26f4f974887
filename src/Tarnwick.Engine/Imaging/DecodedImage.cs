namespace Tarnwick.Engine.Imaging;

/// <summary>A decoded picture: RGBA, 8 bits a channel, top row first.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);
