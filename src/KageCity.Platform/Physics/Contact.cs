using System.Numerics;

namespace KageCity.Platform.Physics;

/// <summary>
/// A touch between two solid colliders, as seen from one of them. Normal points out of Other towards
/// Collider (the way Other pushes it); RelativeVelocity is Other's velocity minus Collider's. An exit carries
/// the last touch that was seen.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public Core.SceneObject OtherObject => Other.SceneObject;
    public Rigidbody? OtherRigidbody => Other.AttachedRigidbody;
}
