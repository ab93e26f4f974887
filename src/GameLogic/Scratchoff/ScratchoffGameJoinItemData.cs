using Tarnwick.Engine.Assets;

/// <summary>What a join item shows.</summary>
public struct ScratchoffGameJoinItemData
{
    public Sprite? Sprite;
    public float Reward;
}
