using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>Makes its object and the colliders on it and its children move under physics.</summary>
public sealed class Rigidbody : Behaviour
{
    public float Mass = 1f;
    public bool UseGravity = true;

    /// <summary>A kinematic body is moved only by its transform; forces and collisions do not move it.</summary>
    public bool IsKinematic;

    public float Drag;
    public float AngularDrag = 0.05f;
    public bool FreezeRotationX;
    public bool FreezeRotationY;
    public bool FreezeRotationZ;

    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
}
