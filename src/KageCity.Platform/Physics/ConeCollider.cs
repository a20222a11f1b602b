using System.Numerics;

namespace KageCity.Platform.Physics;

/// <summary>
/// A solid cone whose point sits at Center and which opens along local +Z: Length from the point to the round
/// end, Radius across that end. The length scales with the object's Z scale, the radius with the larger of X
/// and Y. Vision volumes use it as a trigger, so that what a watcher sees is the cone drawn for it.
/// </summary>
public sealed class ConeCollider : Collider
{
    public float Radius = 0.5f;
    public float Length = 1f;

    internal override ColliderForm Form => new(ShapeKind.Cone, new Vector3(Radius, Length, 0f), Center, 2);
}
