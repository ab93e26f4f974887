using Tarnwick.Engine.Assets;

/// <summary>One level of the level selection; <see cref="Action"/> hears the level when its join button is clicked.</summary>
public struct ScratchoffLevelSelectItemData
{
    public float Consume;
    public bool IsFree;
    public int Level;
    public int MaxReward;
    public Action<int>? Action;
    public Sprite? IconSprite;
    public Sprite? GearSprite;
}
