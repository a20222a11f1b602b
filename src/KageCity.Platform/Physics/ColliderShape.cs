using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>The Jitter shape of one collider, placed in the frame of the body that carries it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, Rigidbody? owner, RigidBodyShape inner, ShapeGeometry geometry, Vector3 relativePosition, Quaternion relativeRotation)
        : base(inner, Place(geometry, relativePosition, relativeRotation, out var turn), turn)
    {
        Collider = collider;
        ObjectTransform = collider.Transform;
        Owner = owner;
        Geometry = geometry;
        Trigger = collider.IsTrigger;
        // Known before the shape joins Jitter's tree, whose pair filter reads it at once.
        Interest = collider.Interest;
        RelativePosition = relativePosition;
        RelativeRotation = relativeRotation;
        LocalCenter = Translation;
        LocalTurn = relativeRotation * geometry.Axis;
    }

    public Collider Collider { get; }

    /// <summary>The collider's own transform, kept at hand for the loops that run over every shape on every step.</summary>
    public readonly Transform ObjectTransform;

    /// <summary>The rigid body whose Jitter body carries this shape; null when the collider is static and has a body of its own.</summary>
    public Rigidbody? Owner { get; }

    public ShapeGeometry Geometry { get; }

    /// <summary>The collider object's pose in the frame of the carrying body.</summary>
    public Vector3 RelativePosition { get; private set; }
    public Quaternion RelativeRotation { get; private set; }

    /// <summary>The shape's centre and turn in the body's frame (the capsule turn included).</summary>
    public Vector3 LocalCenter { get; private set; }
    public Quaternion LocalTurn { get; private set; }

    /// <summary>What the collider's listeners hear, kept on the shape for the pair filter Jitter calls for every cached pair.</summary>
    public EventInterest Interest;

    /// <summary>The trigger flag the shape was built with; a change rebuilds it, so that Jitter's pair cache hears of it.</summary>
    public bool Trigger { get; }

    private Vector3 posedAt;
    private Quaternion posedTurn;
    private Vector3 poseCenter;
    private Quaternion poseTurn;

    // Authored values and scale that produced Geometry, so that a step can tell cheaply whether anything changed.
    public ColliderForm Form;
    public Vector3 Scale;
    public int Version;

    public static RigidBodyShape CreateInner(in ShapeGeometry geometry) => geometry.Kind switch
    {
        ShapeKind.Box => new BoxShape(geometry.Dimensions),
        ShapeKind.Sphere => new SphereShape(geometry.Dimensions.X),
        ShapeKind.Cone => new ConeShape(geometry.Dimensions.X, geometry.Dimensions.Y),
        _ => new CapsuleShape(geometry.Dimensions.X, geometry.Dimensions.Y),
    };

    public void Move(Vector3 relativePosition, Quaternion relativeRotation)
    {
        posedTurn = default;
        RelativePosition = relativePosition;
        RelativeRotation = relativeRotation;
        Translation = Place(Geometry, relativePosition, relativeRotation, out var turn);
        Transformation = turn;
        LocalCenter = Translation;
        LocalTurn = relativeRotation * Geometry.Axis;
    }

    /// <summary>Centre and turn in the world, from the pose of the carrying body.</summary>
    public void WorldPose(out Vector3 center, out Quaternion turn)
    {
        ref var data = ref RigidBody!.Data;
        Vector3 position = data.Position;
        Quaternion bodyTurn = data.Orientation;
        // A shape is tested against several others in a step, and scenery not at all moves: the last answer is kept.
        if (position != posedAt || bodyTurn != posedTurn)
        {
            posedAt = position;
            posedTurn = bodyTurn;
            poseCenter = position + Vector3.Transform(LocalCenter, bodyTurn);
            poseTurn = bodyTurn * LocalTurn;
        }
        center = poseCenter;
        turn = poseTurn;
    }

    /// <summary>The exact world box of the shape, in closed form: Jitter asks for it for every moving shape on every step.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        Quaternion bodyTurn = orientation;
        var center = (Vector3)position + Vector3.Transform(LocalCenter, bodyTurn);
        Vector3 half;
        switch (Geometry.Kind)
        {
            case ShapeKind.Sphere:
                half = new Vector3(Geometry.Dimensions.X);
                break;
            case ShapeKind.Capsule:
            {
                var q = bodyTurn * LocalTurn;
                // The capsule's own y axis in the world, half its straight length long, and the radius all round.
                var axis = new Vector3(2f * (q.X * q.Y - q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z), 2f * (q.Y * q.Z + q.W * q.X));
                half = Vector3.Abs(axis) * (Geometry.Dimensions.Y * 0.5f) + new Vector3(Geometry.Dimensions.X);
                break;
            }
            default:
                half = Geometry.WorldHalfExtents(bodyTurn * RelativeRotation);
                break;
        }
        box = new JBoundingBox(center - half, center + half);
    }

    private static JVector Place(in ShapeGeometry geometry, Vector3 relativePosition, Quaternion relativeRotation, out JMatrix turn)
    {
        turn = JMatrix.CreateFromQuaternion(relativeRotation * geometry.Axis);
        return relativePosition + Vector3.Transform(geometry.Offset, relativeRotation);
    }
}
