/*
 * Awake, OnEnable and each rect change mark the size as changed and push it to the followers
 * through ResetSize. A direct ResetSize call does work only while that mark is still set.
 */
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>Makes other rects follow its own width and height plus padding, whenever its size changes.</summary>
public class UIChildSizeMgr : Component, IRectChangeHandler
{
    [Serializable]
    public class FollowItem
    {
        public RectTransform? follower;
        public RectOffset padding = new();
        public bool followWidth = true;
        public bool followHeight = true;

        public void SetSize(RectTransform? rect)
        {
            // Either rect missing or destroyed skips this item alone.
            if (rect is not { IsAlive: true } || follower is not { IsAlive: true } f) return;
            // A width of 200 with 10 padding on both sides gives the follower 220.
            if (followWidth) f.SetSizeWithCurrentAnchors(RectAxis.Horizontal, rect.Rect.Width + padding.left + padding.right);
            if (followHeight) f.SetSizeWithCurrentAnchors(RectAxis.Vertical, rect.Rect.Height + padding.top + padding.bottom);
        }
    }

    public FollowItem?[]? follows;
    bool bChange = true;

    protected override void Awake() => Changed();

    protected override void OnEnable() => Changed();

    void IRectChangeHandler.OnRectChanged() => Changed();

    void Changed()
    {
        bChange = true;
        ResetSize();
    }

    public void ResetSize()
    {
        if (!bChange) return;
        var own = Transform as RectTransform;
        // Returning before the mark is cleared lets a later ResetSize call apply the size once
        // follows has been assigned.
        if (follows == null) return;
        foreach (var item in follows) item?.SetSize(own);
        bChange = false;
    }
}
