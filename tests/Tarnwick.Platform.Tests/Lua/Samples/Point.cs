namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>A record the scripts give as a table with the same field names.</summary>
public sealed class Point
{
    public int X;
    public int Y { get; set; }
    public string? Label { get; set; }

    public override string ToString() => "Point(" + X + "," + Y + ")";
}
