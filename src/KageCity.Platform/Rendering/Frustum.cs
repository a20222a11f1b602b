/*
 * Tests spheres and boxes against a camera's view volume, so that what lies wholly outside can be
 * skipped. The constructor turns a world-to-clip matrix into six unit-length planes, and both
 * Intersects overloads require a volume to reach the inner side of all six. The answer errs
 * towards true: a volume beyond a corner can pass every plane separately.
 */
using System.Numerics;

namespace KageCity.Platform.Rendering;

/// <summary>The six planes of a view volume in world coordinates, normals pointing inwards.</summary>
internal readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        // System.Numerics multiplies row vectors, so the matrix columns, not its rows, yield clip
        // x, y, z and w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Make(c4 + c1);
        right = Make(c4 - c1);
        bottom = Make(c4 + c2);
        top = Make(c4 - c2);
        // Inside means z >= -w, so the matrix must use OpenGL's clip depth of -w to w.
        near = Make(c4 + c3);
        far = Make(c4 - c3);
    }

    public bool Intersects(Vector3 centre, float radius) =>
        Inside(left, centre, radius) && Inside(right, centre, radius) && Inside(bottom, centre, radius) &&
        Inside(top, centre, radius) && Inside(near, centre, radius) && Inside(far, centre, radius);

    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max) &&
        Inside(top, min, max) && Inside(near, min, max) && Inside(far, min, max);

    private static Plane Make(Vector4 v)
    {
        var length = new Vector3(v.X, v.Y, v.Z).Length();
        // Dividing by the normal's length makes plane distances world units, which the radius test
        // needs. A degenerate plane becomes distance 1 everywhere, so it rejects nothing.
        return length < 1e-12f ? new Plane(0f, 0f, 0f, 1f) : new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length);
    }

    /// <summary>
    /// A centre 1.5 units outside still passes with radius 2, as -1.5 &gt;= -2.
    /// </summary>
    private static bool Inside(Plane p, Vector3 centre, float radius) => Vector3.Dot(p.Normal, centre) + p.D >= -radius;

    private static bool Inside(Plane p, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane's normal decides.
        var corner = new Vector3(p.Normal.X >= 0f ? max.X : min.X, p.Normal.Y >= 0f ? max.Y : min.Y, p.Normal.Z >= 0f ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, corner) + p.D >= 0f;
    }
}
