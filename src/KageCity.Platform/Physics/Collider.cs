using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>
/// A collision shape on an object. Without a rigid body on it or a parent, the shape is static; on a child
/// of a rigid body it is one of that body's shapes. Changes to the authored fields, and moves of a static
/// collider's object, are picked up at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter, stay and exit and does not push anything.</summary>
    public bool IsTrigger;

    /// <summary>Offset of the shape from the object's origin, in local axes.</summary>
    public Vector3 Center;

    // Pair key of this collider: given at its first registration and kept for its life, so that switching it
    // off and on again between two steps changes nothing.
    internal int Id;
    internal ColliderShape? Shape;
    internal bool InPending;
    internal int Slot = -1;

    // What the behaviours receiving this collider's events hear, and the component lists that answer was read from.
    internal EventInterest Interest;
    // The same for the collider's own object and for its body's object apart, read at the versions below.
    internal EventInterest OwnInterest;
    internal EventInterest BodyInterest;
    internal int InterestVersion = -1;
    internal int BodyInterestVersion;
    internal SceneObject? InterestBody;
    // At rest, but joined, moved or gained a listener since the last step: its trigger pairs are searched directly.
    internal bool Stirred;

    internal abstract ColliderForm Form { get; }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Shape is not null ? Shape.Owner : PhysicsWorld.FindOwner(this);

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsRegistered => Shape is not null;

    /// <summary>The world axis-aligned box around the shape as its object stands now.</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        var geometry = ShapeGeometry.From(Form, Transform.LossyScale);
        var rotation = Transform.Rotation;
        var centre = Transform.Position + Vector3.Transform(geometry.Offset, rotation);
        var half = geometry.WorldHalfExtents(rotation);
        min = centre - half;
        max = centre + half;
    }

    protected internal override void OnEnabled() => Engine?.GetSystem<PhysicsWorld>().Register(this);

    protected internal override void OnDisabled() => Engine?.FindSystem<PhysicsWorld>()?.Unregister(this);

    protected internal override void OnDestroyed() => Engine?.FindSystem<PhysicsWorld>()?.Unregister(this);
}
