using Tarnwick.Engine;
using Tarnwick.Engine.Skeleton;

/// <summary>A developer test holder of a player skeleton; nothing in the game uses it.</summary>
public class PlayerSpine : Component
{
    public const int ShouJi = 1;
    public const int BlinkTrack = 2;

    public SkeletonGraphic? skeletonAnimation;

    /// <summary>Kept for test scenes that call it; merging skins is not done here.</summary>
    public void SetPlayerMerge(string[]? names) { }
}
