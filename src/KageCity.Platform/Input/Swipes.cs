using System.Numerics;

namespace KageCity.Platform.Input;

public enum SwipeDirection
{
    Up = 0,
    Left = 1,
    Right = 2,
    Down = 3,
}

/// <summary>Reads a pointer movement as a swipe, in screen pixels with y up.</summary>
public static class Swipes
{
    /// <summary>The shortest movement the input system reports as a swipe.</summary>
    public const float MinimumDistance = 10f;

    /// <summary>
    /// The swipe from start to end, or null when it is shorter than the minimum. Within 45 degrees of
    /// leftward it is Left; otherwise a movement that ends higher is Up (up to 135 degrees from left)
    /// or Right, and one that does not is Down or Right.
    /// </summary>
    public static SwipeDirection? Evaluate(Vector2 start, Vector2 end, float minimumDistance = MinimumDistance)
    {
        var delta = end - start;
        if (delta.Length() < minimumDistance) return null;
        var cosine = Math.Clamp(Vector2.Dot(Vector2.Normalize(delta), -Vector2.UnitX), -1f, 1f);
        var angle = MathF.Acos(cosine) * (180f / MathF.PI);
        if (angle < 45f) return SwipeDirection.Left;
        if (end.Y > start.Y) return angle < 135f ? SwipeDirection.Up : SwipeDirection.Right;
        return angle < 135f ? SwipeDirection.Down : SwipeDirection.Right;
    }
}
