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
        RelativePosition = relativePosition;
        RelativeRotation = relativeRotation;
    }

    public Collider Collider { get; }

    /// <summary>The rigid body whose Jitter body carries this shape; null when the collider is static and has a body of its own.</summary>
    public Rigidbody? Owner { get; }

    public ShapeSpec Spec { get; }

    /// <summary>The collider object's pose in the frame of the carrying body.</summary>
    public Vector3 RelativePosition { get; private set; }
    public Quaternion RelativeRotation { get; private set; }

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
    }

    private static JVector Place(in ShapeSpec spec, Vector3 relativePosition, Quaternion relativeRotation, out JMatrix turn)
    {
        turn = JMatrix.CreateFromQuaternion(relativeRotation * spec.Axis);
        return relativePosition + Vector3.Transform(spec.Offset, relativeRotation);
    }
}
