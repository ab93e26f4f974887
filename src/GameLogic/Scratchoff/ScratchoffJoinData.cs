/// <summary>One entry of the join panel.</summary>
public struct ScratchoffJoinData
{
    public int Type;
    public int Gear;
    public int bonus;
}
