using System.Numerics;

namespace KageCity.Platform.Rendering;

/// <summary>
/// View and projection matrices in the mirrored (OpenGL) space, in System.Numerics' row-vector form.
/// A world point p reaches clip space as Mirror(p) * view * projection.
/// </summary>
internal static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(Mirror.Matrix(pose), out var view);
        return view;
    }

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * 0.5f * MathF.PI / 180f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far) =>
        new(
            1f / (halfHeight * aspect), 0f, 0f, 0f,
            0f, 1f / halfHeight, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);

    /// <summary>From left-handed world coordinates straight to clip space.</summary>
    public static Matrix4x4 WorldToClip(Matrix4x4 view, Matrix4x4 projection) => Mirror.Flip * view * projection;

    /// <summary>Normalised device coordinates (-1..1, y up) of a world point; W is the clip w (positive in front).</summary>
    public static Vector4 ToNdc(Matrix4x4 worldToClip, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), worldToClip);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector4(clip.X / w, clip.Y / w, clip.Z / w, clip.W);
    }

    public static Vector3 FromNdc(Matrix4x4 clipToWorld, float x, float y, float z)
    {
        var world = Vector4.Transform(new Vector4(x, y, z, 1f), clipToWorld);
        return new Vector3(world.X, world.Y, world.Z) / world.W;
    }
}
