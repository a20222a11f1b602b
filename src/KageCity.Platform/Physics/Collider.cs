using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>A collision shape on an object. Without a rigid body on it or a parent, the shape is static.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter, stay and exit and does not push anything.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape from the object's origin, in local axes.</summary>
    public Vector3 Center;
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;

    /// <summary>The axis the capsule runs along: 0 X, 1 Y, 2 Z.</summary>
    public int Direction = 1;
}
