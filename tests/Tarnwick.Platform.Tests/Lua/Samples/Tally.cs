namespace Tarnwick.Platform.Tests.Lua.Samples;

/// <summary>A value type: the scripts change its fields on the object they hold.</summary>
public struct Tally
{
    public int Hits;
    public Tally(int hits) => Hits = hits;
    public readonly int Doubled() => Hits * 2;
}
