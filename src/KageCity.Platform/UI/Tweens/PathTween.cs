using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.UI.Tweens;

/// <summary>Moves an object in the world along points (at an even speed) to the last one, over a time.</summary>
public sealed class PathTween : Tween
{
    private Vector3[] points = Array.Empty<Vector3>();
    private float length;

    /// <summary>Moves the object from where it is to a world position in some seconds.</summary>
    public static PathTween MoveTo(SceneObject obj, Vector3 position, float seconds, bool realTime = false) =>
        MoveAlong(obj, new[] { position }, seconds, realTime);

    /// <summary>Moves the object from where it is through each point in turn, arriving at the last in some seconds.</summary>
    public static PathTween MoveAlong(SceneObject obj, IReadOnlyList<Vector3> path, float seconds, bool realTime = false)
    {
        var tween = obj.GetComponent<PathTween>() ?? obj.AddComponent<PathTween>();
        tween.Duration = seconds;
        tween.RealTime = realTime;
        tween.Start(path);
        return tween;
    }

    public Vector3 Destination => points.Length > 0 ? points[^1] : Transform.Position;

    private void Start(IReadOnlyList<Vector3> path)
    {
        points = new Vector3[path.Count + 1];
        points[0] = Transform.Position;
        for (var i = 0; i < path.Count; i++) points[i + 1] = path[i];
        length = 0f;
        for (var i = 1; i < points.Length; i++) length += Vector3.Distance(points[i - 1], points[i]);
        Run();
    }

    protected override void Apply(float amount)
    {
        if (points.Length == 0) return;
        if (length <= 1e-6f || amount >= 1f)
        {
            Transform.Position = amount >= 1f ? points[^1] : points[0];
            return;
        }
        var travelled = MathF.Max(0f, amount) * length;
        for (var i = 1; i < points.Length; i++)
        {
            var leg = Vector3.Distance(points[i - 1], points[i]);
            if (travelled <= leg || i == points.Length - 1)
            {
                Transform.Position = Vector3.Lerp(points[i - 1], points[i], leg <= 1e-6f ? 1f : Math.Min(1f, travelled / leg));
                return;
            }
            travelled -= leg;
        }
    }
}
