using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.UI.Tweens;

namespace KageCity.Game.Level;

/// <summary>
/// Moves a cut-scene camera or actor through points, given in its parent's space, over a time of game
/// time each time it is switched on, facing a focus or the way it goes. The points travel with the
/// cut-scene, so a placed shot can be moved as one piece.
/// </summary>
public sealed class CutSceneShot : Behaviour
{
    public Vector3[] Points = [];
    public float Seconds = 7f;
    public Transform? LookAt;
    public bool FaceTravel;
    public TweenCurve Curve = TweenCurve.EaseInOut;

    private Vector3 _home;
    private Vector3 _lastPosition;

    protected override void OnWake() => _home = Transform.LocalPosition;

    protected override void OnEnabled()
    {
        // A shot played again starts where it was authored.
        Transform.LocalPosition = _home;
        _lastPosition = Transform.Position;
        if (Points.Length == 0) return;
        var world = new Vector3[Points.Length];
        for (var i = 0; i < Points.Length; i++) world[i] = Transform.Parent?.TransformPoint(Points[i]) ?? Points[i];
        var tween = GetComponent<PathTween>() ?? SceneObject.AddComponent<PathTween>();
        tween.Curve = Curve;
        PathTween.MoveAlong(SceneObject, world, Seconds);
    }

    protected override void OnLateFrame()
    {
        var position = Transform.Position;
        if (LookAt is not null)
        {
            if (Vector3.DistanceSquared(LookAt.Position, position) > 1e-6f) Transform.LookAt(LookAt.Position);
        }
        else if (FaceTravel)
        {
            var way = position - _lastPosition;
            way.Y = 0f;
            if (way.LengthSquared() > 1e-8f) Transform.Rotation = Maths.LookRotation(Vector3.Normalize(way));
        }
        _lastPosition = position;
    }
}
