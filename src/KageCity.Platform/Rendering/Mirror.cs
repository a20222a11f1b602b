using System.Numerics;

namespace KageCity.Platform.Rendering;

/// <summary>
/// The one place where the left-handed world (+Z forward) meets Raylib's right-handed space (-Z forward):
/// everything handed to the GPU goes through here with Z negated. Meshes are built in the right-handed
/// space with counter-clockwise outward faces, so a mirrored model matrix keeps their winding.
/// </summary>
internal static class Mirror
{
    public static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A world transform as the same transform of the mirrored space.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 world) => Flip * world * Flip;

    /// <summary>System.Numerics matrices act on row vectors; Raylib's Matrix4x4 holds the column-vector form.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
