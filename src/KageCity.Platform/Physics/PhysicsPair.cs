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

    public static int Compare(in PhysicsPair a, in PhysicsPair b)
    {
        if (a.FirstId != b.FirstId) return a.FirstId < b.FirstId ? -1 : 1;
        if (a.SecondId != b.SecondId) return a.SecondId < b.SecondId ? -1 : 1;
        return a.Kind.CompareTo(b.Kind);
    }

    public Contact ContactForFirst() => new(First, Second, Point, Normal, RelativeVelocity);
    public Contact ContactForSecond() => new(Second, First, Point, -Normal, -RelativeVelocity);
}
