using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace KageCity.Platform.Physics;

/// <summary>The Jitter shape of one collider, placed in the frame of the body that carries it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, Rigidbody? owner, RigidBodyShape inner, ShapeSpec spec, Vector3 relativePosition, Quaternion relativeRotation)
        : base(inner, Place(spec, relativePosition, relativeRotation, out var turn), turn)
    {
        Collider = collider;
        Owner = owner;
        Spec = spec;
        Trigger = collider.IsTrigger;
        RelativePosition = relativePosition;
        RelativeRotation = relativeRotation;
        LocalCenter = Translation;
        LocalTurn = relativeRotation * spec.Axis;
    }

    public Collider Collider { get; }

    /// <summary>The rigid body whose Jitter body carries this shape; null when the collider is static and has a body of its own.</summary>
    public Rigidbody? Owner { get; }

    public ShapeSpec Spec { get; }

    /// <summary>The collider object's pose in the frame of the carrying body.</summary>
    public Vector3 RelativePosition { get; private set; }
    public Quaternion RelativeRotation { get; private set; }

    /// <summary>The shape's centre and turn in the body's frame (the capsule turn included).</summary>
    public Vector3 LocalCenter { get; private set; }
    public Quaternion LocalTurn { get; private set; }

    /// <summary>The trigger flag the shape was built with; a change rebuilds it, so that Jitter's pair cache hears of it.</summary>
    public bool Trigger { get; }

    // Authored values and scale that produced Spec, so that a step can tell cheaply whether anything changed.
    public ColliderForm Form;
    public Vector3 Scale;
    public int Version;

    public static RigidBodyShape CreateInner(in ShapeSpec spec) => spec.Kind switch
    {
        ShapeKind.Box => new BoxShape(spec.Dimensions),
        ShapeKind.Sphere => new SphereShape(spec.Dimensions.X),
        _ => new CapsuleShape(spec.Dimensions.X, spec.Dimensions.Y),
    };

    public void Move(Vector3 relativePosition, Quaternion relativeRotation)
    {
        RelativePosition = relativePosition;
        RelativeRotation = relativeRotation;
        Translation = Place(Spec, relativePosition, relativeRotation, out var turn);
        Transformation = turn;
        LocalCenter = Translation;
        LocalTurn = relativeRotation * Spec.Axis;
    }

    /// <summary>Centre and turn in the world, from the pose of the carrying body.</summary>
    public void WorldPose(out Vector3 center, out Quaternion turn)
    {
        var body = RigidBody!;
        Quaternion bodyTurn = body.Orientation;
        center = (Vector3)body.Position + Vector3.Transform(LocalCenter, bodyTurn);
        turn = bodyTurn * LocalTurn;
    }

    private static JVector Place(in ShapeSpec spec, Vector3 relativePosition, Quaternion relativeRotation, out JMatrix turn)
    {
        turn = JMatrix.CreateFromQuaternion(relativeRotation * spec.Axis);
        return relativePosition + Vector3.Transform(spec.Offset, relativeRotation);
    }
}
