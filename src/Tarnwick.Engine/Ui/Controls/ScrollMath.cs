using System.Numerics;

namespace Tarnwick.Engine.Ui.Controls;

/// <summary>The movement rules of a scroll rect on plain values: bounds, over-scroll offset, rubber band, spring.</summary>
public static class ScrollMath
{
    /// <summary>
    /// Content smaller than the view counts as the view's size on that axis, placed by the content's pivot, so
    /// that a short list rests where its pivot puts it and cannot be dragged away for good.
    /// </summary>
    public static Bounds2 AdjustContentBounds(Bounds2 view, Bounds2 content, Vector2 contentPivot)
    {
        var size = content.Size;
        var center = content.Center;
        var excess = view.Size - size;
        if (excess.X > 0)
        {
            center.X -= excess.X * (contentPivot.X - 0.5f);
            size.X = view.Size.X;
        }
        if (excess.Y > 0)
        {
            center.Y -= excess.Y * (contentPivot.Y - 0.5f);
            size.Y = view.Size.Y;
        }
        return Bounds2.FromCenter(center, size);
    }

    /// <summary>
    /// How far the content, moved by <paramref name="delta"/>, would have to move back to lie within the
    /// view again; zero on an axis that does not scroll or when the movement is unrestricted.
    /// </summary>
    public static Vector2 Offset(Bounds2 view, Bounds2 content, Vector2 delta, bool horizontal, bool vertical, MovementType movement)
    {
        var offset = Vector2.Zero;
        if (movement == MovementType.Unrestricted) return offset;
        if (horizontal) offset.X = AxisOffset(view.Min.X, view.Max.X, content.Min.X + delta.X, content.Max.X + delta.X);
        if (vertical) offset.Y = AxisOffset(view.Min.Y, view.Max.Y, content.Min.Y + delta.Y, content.Max.Y + delta.Y);
        return offset;
    }

    static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        float minOffset = viewMin - contentMin;
        float maxOffset = viewMax - contentMax;
        if (minOffset < -0.001f) return minOffset;
        if (maxOffset > 0.001f) return maxOffset;
        return 0f;
    }

    /// <summary>The part of an over-stretch that an elastic drag shows: it grows ever slower towards the view's size.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (Math.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * Math.Sign(overStretching);
    }

    /// <summary>
    /// A critically damped spring towards <paramref name="target"/> that takes about <paramref name="smoothTime"/>
    /// seconds; <paramref name="velocity"/> carries over between calls. It never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if (target - current > 0f == output > target)
        {
            output = target;
            velocity = deltaTime > 0 ? (output - target) / deltaTime : 0f;
        }
        return output;
    }

    /// <summary>Where the content's minimum edge lies for a normalized position: 0 shows its start, 1 its end.</summary>
    public static float NormalizedPosition(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 0f || FloatCompare.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / hidden;
    }
}
