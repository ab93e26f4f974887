namespace Tarnwick.Engine.Rendering;

/// <summary>An RGBA colour with byte channels, as vertices and texels store it.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public static implicit operator Color32(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    /// <summary>Channel-wise product, as tinting a texel by a vertex colour does.</summary>
    public static Color32 operator *(Color32 a, Color32 b) =>
        new(Mul(a.R, b.R), Mul(a.G, b.G), Mul(a.B, b.B), Mul(a.A, b.A));

    /// <summary>Channel by index: 0 red, 1 green, 2 blue, 3 alpha.</summary>
    public byte this[int channel] => channel switch { 0 => R, 1 => G, 2 => B, _ => A };

    public Color32 WithAlphaScaled(float factor) =>
        factor >= 1 ? this : new Color32(R, G, B, (byte)Math.Clamp((int)(A * factor + 0.5f), 0, 255));

    /// <summary>Packed as 0xAABBGGRR (R in the lowest byte), the order the GPU reads.</summary>
    public uint Packed => (uint)(R | (G << 8) | (B << 16) | (A << 24));

    static byte Mul(byte x, byte y) => (byte)((x * y + 127) / 255);
}
