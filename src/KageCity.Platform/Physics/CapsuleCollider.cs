using System.Numerics;

namespace KageCity.Platform.Physics;

/// <summary>
/// A capsule of total height Height (end caps included) along one local axis. The height scales with that
/// axis of its object's scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    /// <summary>The axis the capsule runs along: 0 X, 1 Y, 2 Z.</summary>
    public int Direction = 1;

    internal override ColliderForm Form => new(ShapeKind.Capsule, new Vector3(Radius, Height, 0f), Center, Direction);
}
