using System.Numerics;

namespace KageCity.Platform.UI.Tweens;

public enum TweenCurve { Linear, EaseIn, EaseOut, EaseInOut, Custom }

public static class TweenCurves
{
    /// <summary>
    /// The curve's value at a progress from 0 to 1. A custom curve is its authored keys (progress, value),
    /// joined by straight lines and held flat beyond the first and last; with no keys it is linear.
    /// </summary>
    public static float Evaluate(TweenCurve curve, ReadOnlySpan<Vector2> keys, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (curve)
        {
            case TweenCurve.EaseIn: return t * t;
            case TweenCurve.EaseOut: return 1f - (1f - t) * (1f - t);
            case TweenCurve.EaseInOut: return t * t * (3f - 2f * t);
            case TweenCurve.Custom when keys.Length > 0: return EvaluateKeys(keys, t);
            default: return t;
        }
    }

    private static float EvaluateKeys(ReadOnlySpan<Vector2> keys, float t)
    {
        if (t <= keys[0].X) return keys[0].Y;
        for (var i = 1; i < keys.Length; i++)
        {
            var a = keys[i - 1];
            var b = keys[i];
            if (t > b.X) continue;
            var span = b.X - a.X;
            return span <= 1e-6f ? b.Y : a.Y + (b.Y - a.Y) * ((t - a.X) / span);
        }
        return keys[^1].Y;
    }
}
