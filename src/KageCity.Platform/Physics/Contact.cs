using System.Numerics;

namespace KageCity.Platform.Physics;

/// <summary>A touch between two solid colliders, as seen from one of them.</summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public Core.SceneObject OtherObject => Other.SceneObject;
}
