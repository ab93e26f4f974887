using Tarnwick.Engine.Assets;

/// <summary>What one scratch cell hides: an icon or a number, an amount, and the mask over it.</summary>
public struct ScratchoffGameItemData
{
    public bool IsMaxReward;
    public float RewardNum;
    public float RewardAmount;
    public bool IsReward;
    public Sprite? Icon;
    public Sprite? ImgMask;
}
