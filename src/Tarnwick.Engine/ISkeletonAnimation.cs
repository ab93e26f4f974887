namespace Tarnwick.Engine;

/// <summary>A component that plays named skeleton animations on numbered tracks.</summary>
public interface ISkeletonAnimation
{
    void SetAnimation(int trackIndex, string animationName, bool loop);
}
