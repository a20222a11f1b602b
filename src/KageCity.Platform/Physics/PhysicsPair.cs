using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

internal enum PairKind { Contact, Trigger }

/// <summary>
/// Two colliders touching during one step, the one with the lower id first. The rigid-body objects are kept
/// so that an exit still reaches them after a collider has left its body.
/// </summary>
internal struct PhysicsPair
{
    public int FirstId;
    public int SecondId;
    public PairKind Kind;
    public Collider First;
    public Collider Second;
    public SceneObject? FirstBodyObject;
    public SceneObject? SecondBodyObject;
    // Contact data as seen from First: the normal pushes First, the velocity is Second's minus First's.
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;

    /// <summary>Orders pairs by first id, second id, then kind.</summary>
    public readonly long Key => ((long)FirstId << 32 | (uint)SecondId) << 1 | (uint)Kind;

    public Contact ContactForFirst() => new(First, Second, Point, Normal, RelativeVelocity);
    public Contact ContactForSecond() => new(Second, First, Point, -Normal, -RelativeVelocity);
}
