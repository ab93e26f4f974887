/*
 * Runs once in Awake, zeroing the lower-left offset of matching direct child rects and lowering
 * their top edge past the unsafe strip.
 */
using System.Numerics;
using Tarnwick.Engine;
using Tarnwick.Engine.Ui;

/// <summary>Fits the root layers ("Layer…" children) to the device's safe area once, at creation.</summary>
public sealed class ScreenAdapter : Component
{
    protected override void Awake()
    {
        var safe = Screen.SafeArea;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (!child.SceneObject.Name.StartsWith("Layer", StringComparison.Ordinal) || child is not RectTransform rect) continue;
            rect.OffsetMin = Vector2.Zero;
            // With safe.Y 40 the top offset is -40; with safe.Y 0, heights 2400 and 2300 give
            // -100; otherwise OffsetMax stays.
            if (safe.Y != 0) rect.OffsetMax = new Vector2(0, -safe.Y);
            else if (safe.Height != Screen.Height) rect.OffsetMax = new Vector2(0, -(Screen.Height - safe.Height));
        }
    }
}
