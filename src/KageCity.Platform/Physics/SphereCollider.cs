using System.Numerics;

namespace KageCity.Platform.Physics;

/// <summary>A sphere; its radius grows with the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override ColliderForm Form => new(ShapeKind.Sphere, new Vector3(Radius, 0f, 0f), Center, 1);
}
