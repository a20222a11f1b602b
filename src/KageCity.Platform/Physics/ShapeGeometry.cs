using System.Numerics;

namespace KageCity.Platform.Physics;

internal enum ShapeKind { Box, Sphere, Capsule, Cone }

/// <summary>What a collider's authored fields say, before any scale is applied.</summary>
internal readonly record struct ColliderForm(ShapeKind Kind, Vector3 Extents, Vector3 Center, int Axis);

/// <summary>
/// A collider's shape in world units: box full sizes, or radius (X) and straight length (Y) of a sphere or
/// capsule, or radius (X) and length (Y) of a cone; the centre of the inner shape in the collider object's own
/// axes; and the turn that lays a capsule along its axis or points a cone along +Z.
/// </summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Dimensions, Vector3 Offset, Quaternion Axis)
{
    private const float Smallest = 1e-3f;

    // The inner cone stands on its round end with its centre of mass at its origin, its point three quarters of
    // its length up: turned to look along +Z, that origin lies three quarters of the length ahead of the point.
    private const float ConePointShare = 0.75f;
    private static readonly Quaternion ConeTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);

    public static ShapeGeometry From(in ColliderForm form, Vector3 scale)
    {
        var size = Vector3.Abs(scale);
        var offset = form.Center * scale;
        switch (form.Kind)
        {
            case ShapeKind.Box:
                return new ShapeGeometry(ShapeKind.Box, Vector3.Max(Vector3.Abs(form.Extents) * size, new Vector3(Smallest)), offset, Quaternion.Identity);
            case ShapeKind.Sphere:
            {
                var radius = MathF.Max(MathF.Abs(form.Extents.X) * MathF.Max(size.X, MathF.Max(size.Y, size.Z)), Smallest);
                return new ShapeGeometry(ShapeKind.Sphere, new Vector3(radius, 0f, 0f), offset, Quaternion.Identity);
            }
            case ShapeKind.Cone:
            {
                var radius = MathF.Max(MathF.Abs(form.Extents.X) * MathF.Max(size.X, size.Y), Smallest);
                var length = MathF.Max(MathF.Abs(form.Extents.Y) * size.Z, Smallest);
                return new ShapeGeometry(ShapeKind.Cone, new Vector3(radius, length, 0f), offset + new Vector3(0f, 0f, length * ConePointShare), ConeTurn);
            }
            default:
            {
                // The radius grows with the larger of the two axes across the capsule, the height with its own axis.
                var axis = Math.Clamp(form.Axis, 0, 2);
                var along = axis == 0 ? size.X : axis == 1 ? size.Y : size.Z;
                var across = axis == 0 ? MathF.Max(size.Y, size.Z) : axis == 1 ? MathF.Max(size.X, size.Z) : MathF.Max(size.X, size.Y);
                var radius = MathF.Max(MathF.Abs(form.Extents.X) * across, Smallest);
                var straight = MathF.Max(MathF.Abs(form.Extents.Y) * along - 2f * radius, 0f);
                var turn = axis switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                return new ShapeGeometry(ShapeKind.Capsule, new Vector3(radius, straight, 0f), offset, turn);
            }
        }
    }

    /// <summary>Half the extent of the shape along each world axis when it sits with the given rotation.</summary>
    public Vector3 WorldHalfExtents(Quaternion rotation)
    {
        var turn = rotation * Axis;
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var half = Dimensions * 0.5f;
                var m = Matrix4x4.CreateFromQuaternion(turn);
                return new Vector3(
                    MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                    MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                    MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            }
            case ShapeKind.Sphere:
                return new Vector3(Dimensions.X);
            case ShapeKind.Cone:
            {
                // The ball around the centre of mass that holds the point and the rim.
                var length = Dimensions.Y;
                var reach = MathF.Max(length * ConePointShare, MathF.Sqrt(Square(length * (1f - ConePointShare)) + Square(Dimensions.X)));
                return new Vector3(reach);
            }
            default:
            {
                var segment = Vector3.Abs(Vector3.Transform(Vector3.UnitY, turn)) * (Dimensions.Y * 0.5f);
                return segment + new Vector3(Dimensions.X);
            }
        }
    }

    private static float Square(float v) => v * v;
}
