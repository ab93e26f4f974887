using System.Numerics;

namespace Tarnwick.Engine.Skeleton;

/// <summary>
/// A textured rectangle of <see cref="Width"/> x <see cref="Height"/> centred at (<see cref="X"/>,
/// <see cref="Y"/>) in its bone's space, turned by <see cref="Rotation"/> degrees and scaled.
/// </summary>
public sealed class RegionAttachment(string name) : Attachment(name)
{
    public AtlasRegion? Region { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public float Width { get; set; }
    public float Height { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>A new attachment showing the whole region at its pixel size times <paramref name="scale"/>, unturned.</summary>
    public static RegionAttachment FromRegion(AtlasRegion region, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(region);
        return new RegionAttachment(region.Name) { Region = region, Width = region.Width * scale, Height = region.Height * scale };
    }

    public override Attachment Copy() => new RegionAttachment(Name)
    {
        Region = Region, X = X, Y = Y, Rotation = Rotation, ScaleX = ScaleX, ScaleY = ScaleY, Width = Width, Height = Height, Color = Color,
    };

    /// <summary>
    /// A copy that shows <paramref name="region"/> in this attachment's place; with <paramref name="keepSize"/>
    /// it keeps this size, otherwise it takes the region's pixel size times <paramref name="scale"/>.
    /// </summary>
    public RegionAttachment RemapTo(AtlasRegion region, bool keepSize, float scale = 1f)
    {
        ArgumentNullException.ThrowIfNull(region);
        var copy = (RegionAttachment)Copy();
        copy.Region = region;
        if (!keepSize)
        {
            copy.Width = region.Width * scale;
            copy.Height = region.Height * scale;
        }
        return copy;
    }

    /// <summary>The four corners (lower left, upper left, upper right, lower right) under a bone's world matrix.</summary>
    public void ComputeCorners(in Matrix3x2 boneWorld, Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);
        var m = local * boneWorld;
        float hw = Width / 2, hh = Height / 2;
        corners[0] = Vector2.Transform(new Vector2(-hw, -hh), m);
        corners[1] = Vector2.Transform(new Vector2(-hw, hh), m);
        corners[2] = Vector2.Transform(new Vector2(hw, hh), m);
        corners[3] = Vector2.Transform(new Vector2(hw, -hh), m);
    }
}
