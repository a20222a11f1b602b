using System.Numerics;

namespace KageCity.Platform.Physics;

/// <summary>A box of the given full size, scaled per axis by its object's scale.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override ColliderForm Form => new(ShapeKind.Box, Size, Center, 1);
}
