using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Game.Frontend;

/// <summary>The loading spinner: turns its object about its own z axis by a fixed angle every frame.</summary>
public sealed class RotateLoading : Behaviour
{
    /// <summary>The spinner turns speed / 75 degrees each frame.</summary>
    public const float DegreesDivisor = 75f;

    public float speed;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed / DegreesDivisor * Maths.Deg2Rad);
        // Normalised so that a spinner left turning for hours does not drift out of shape.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
