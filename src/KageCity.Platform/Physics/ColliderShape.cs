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
        // The base class may already have asked for the world box, before these fields were set.
        turnedFor = default;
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

    // What follows from the carrying body's turn alone: most bodies turn seldom (upright characters never), so it
    // is worked out again only when the turn changes. Zero is no turn at all, so the first use always works it out.
    private Quaternion turnedFor;
    private Vector3 turnedCenter;
    private Quaternion turnedShape;
    private Vector3 turnedHalf;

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
        RelativePosition = relativePosition;
        RelativeRotation = relativeRotation;
        Translation = Place(Geometry, relativePosition, relativeRotation, out var turn);
        Transformation = turn;
        LocalCenter = Translation;
        LocalTurn = relativeRotation * Geometry.Axis;
        // Setting the placement above may have asked for the world box with the old centre.
        turnedFor = default;
    }

    /// <summary>Centre and turn in the world, from the pose of the carrying body.</summary>
    public void WorldPose(out Vector3 center, out Quaternion turn)
    {
        ref var data = ref RigidBody!.Data;
        Turned(data.Orientation);
        center = (Vector3)data.Position + turnedCenter;
        turn = turnedShape;
    }

    /// <summary>The exact world box of the shape, in closed form: Jitter asks for it for every moving shape on every step.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        Turned(orientation);
        var center = (Vector3)position + turnedCenter;
        box = new JBoundingBox(center - turnedHalf, center + turnedHalf);
    }

    private void Turned(Quaternion bodyTurn)
    {
        if (bodyTurn == turnedFor) return;
        turnedFor = bodyTurn;
        turnedCenter = Vector3.Transform(LocalCenter, bodyTurn);
        turnedShape = bodyTurn * LocalTurn;
        turnedHalf = Geometry.Kind switch
        {
            ShapeKind.Sphere => new Vector3(Geometry.Dimensions.X),
            // The capsule's own y axis in the world, half its straight length long, and the radius all round.
            ShapeKind.Capsule => Vector3.Abs(AxisY(turnedShape)) * (Geometry.Dimensions.Y * 0.5f) + new Vector3(Geometry.Dimensions.X),
            _ => Geometry.WorldHalfExtents(bodyTurn * RelativeRotation),
        };
    }

    private static Vector3 AxisY(Quaternion q) =>
        new(2f * (q.X * q.Y - q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z), 2f * (q.Y * q.Z + q.W * q.X));

    private static JVector Place(in ShapeGeometry geometry, Vector3 relativePosition, Quaternion relativeRotation, out JMatrix turn)
    {
        turn = JMatrix.CreateFromQuaternion(relativeRotation * geometry.Axis);
        return relativePosition + Vector3.Transform(geometry.Offset, relativeRotation);
    }
}
