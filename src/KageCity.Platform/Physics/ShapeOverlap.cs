/*
 * Decides whether two collider shapes meet in their current world poses, and finds the closest
 * points of two segments, which ShapeContact also uses to build contacts. Test puts the pair in
 * kind order, reads both poses and hands them to one routine per pair: round shapes reduce to a
 * centre or core segment whose squared distance is compared with the squared sum of radii, while
 * boxes use clamping or a separating axis test. Remaining pairs, cones included, fall to General,
 * which needs both shapes attached to a body. No state is kept between calls, and exact touching
 * counts as overlap in the closed forms.
 */
using System.Numerics;
using Jitter2.Collision;

namespace KageCity.Platform.Physics;

/// <summary>
/// Whether two collider shapes overlap, for trigger volumes. Spheres, capsules and boxes against each other are
/// tested in closed form (a trigger test runs for every pair near every moving collider on every step); a capsule
/// against a box goes to Jitter's general test.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(ColliderShape a, ColliderShape b)
    {
        // The cases below rely on the declaration order of ShapeKind (Box, Sphere, Capsule, Cone):
        // a sphere and a box arrive here as (Box, Sphere) whichever was passed first. Reordering
        // the enum would send mixed pairs to the default case.
        if (a.Geometry.Kind > b.Geometry.Kind) (a, b) = (b, a);
        a.WorldPose(out var centerA, out var turnA);
        b.WorldPose(out var centerB, out var turnB);
        var sizeA = a.Geometry.Dimensions;
        var sizeB = b.Geometry.Dimensions;
        switch (a.Geometry.Kind, b.Geometry.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Vector3.DistanceSquared(centerA, centerB) <= Square(sizeA.X + sizeB.X);
            case (ShapeKind.Sphere, ShapeKind.Capsule):
                Segment(centerB, turnB, sizeB.Y, out var p, out var q);
                return PointSegmentDistanceSquared(centerA, p, q) <= Square(sizeA.X + sizeB.X);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                Segment(centerA, turnA, sizeA.Y, out var p1, out var q1);
                Segment(centerB, turnB, sizeB.Y, out var p2, out var q2);
                return SegmentSegmentDistanceSquared(p1, q1, p2, q2) <= Square(sizeA.X + sizeB.X);
            case (ShapeKind.Box, ShapeKind.Sphere):
                return SphereBox(centerB, sizeB.X, centerA, turnA, sizeA * 0.5f);
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(centerA, turnA, sizeA * 0.5f, centerB, turnB, sizeB * 0.5f);
            default:
                return General(a, b);
        }
    }

    private static float Square(float v) => v * v;

    /// <summary>Jitter's general convex test, which the closed forms must agree with.</summary>
    internal static bool General(ColliderShape a, ColliderShape b)
    {
        // Both shapes must belong to a body, or reading the orientation throws. The poses handed
        // over are the bodies' own, not the WorldPose results that the closed forms use.
        var bodyA = a.RigidBody!;
        var bodyB = b.RigidBody!;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    private static void Segment(Vector3 center, Quaternion turn, float length, out Vector3 p, out Vector3 q)
    {
        // The core runs along local Y, so the turn must already include the capsule's axis. A
        // length of zero gives p equal to q, which the distance routines accept.
        var half = Vector3.Transform(new Vector3(0f, length * 0.5f, 0f), turn);
        p = center - half;
        q = center + half;
    }

    private static bool SphereBox(Vector3 sphere, float radius, Vector3 center, Quaternion turn, Vector3 half)
    {
        // The conjugate undoes the box's turn, so the clamp can work on plain axes. A centre
        // inside the box clamps to itself, giving distance zero and an overlap at any radius.
        var local = Vector3.Transform(sphere - center, Quaternion.Conjugate(turn));
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) <= radius * radius;
    }

    private static float PointSegmentDistanceSquared(Vector3 point, Vector3 p, Vector3 q)
    {
        var d = q - p;
        var lengthSquared = d.LengthSquared();
        // A segment shorter than about 1e-6 is treated as the point p, which avoids dividing by
        // zero.
        var t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(point - p, d) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, p + d * t);
    }

    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        ClosestPoints(p1, q1, p2, q2, out var c1, out var c2);
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>The closest points of two segments (after Ericson, Real-Time Collision Detection, 5.1.9); a segment may be a point.</summary>
    internal static void ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        const float tiny = 1e-12f;
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= tiny && e <= tiny)
        {
            s = t = 0f;
        }
        else if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = a * e - b * b;
                // Parallel segments have no single solution, so s starts at 0 and the steps below
                // correct it.
                s = denominator > tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                // The best t for the chosen s. If it leaves 0 to 1 it is clamped and s is solved
                // again for that end. For (0,0,0)-(0,2,0) and (1,3,0)-(1,5,0), s = 0 gives t =
                // -6/4, so t becomes 0 and s = 6/4 clamps to 1: the points are (0,2,0) and
                // (1,3,0).
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    // Separating axis test of two oriented boxes: the three face axes of each and their nine cross products.
    private static bool BoxBox(Vector3 centerA, Quaternion turnA, Vector3 halfA, Vector3 centerB, Quaternion turnB, Vector3 halfB)
    {
        const float slack = 1e-6f;
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(turnA, axesA);
        Axes(turnB, axesB);
        Span<float> ha = stackalloc float[] { halfA.X, halfA.Y, halfA.Z };
        Span<float> hb = stackalloc float[] { halfB.X, halfB.Y, halfB.Z };
        Span<float> rotation = stackalloc float[9];
        Span<float> absolute = stackalloc float[9];
        var offset = centerB - centerA;
        Span<float> t = stackalloc float[] { Vector3.Dot(offset, axesA[0]), Vector3.Dot(offset, axesA[1]), Vector3.Dot(offset, axesA[2]) };
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                rotation[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                // Nearly parallel edges have a cross product close to zero, where rounding alone
                // could look like a gap; the slack widens the radii a little, so doubtful cases
                // count as overlap.
                absolute[i * 3 + j] = MathF.Abs(rotation[i * 3 + j]) + slack;
            }
        }
        for (var i = 0; i < 3; i++)
        {
            // B's half extent projected on A's axis i. With half sizes of 0.5 and B turned 45
            // degrees about Z, rb on A's X is about 0.707, so the boxes part there beyond 1.207.
            var rb = hb[0] * absolute[i * 3] + hb[1] * absolute[i * 3 + 1] + hb[2] * absolute[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ha[0] * absolute[j] + ha[1] * absolute[3 + j] + ha[2] * absolute[6 + j];
            // The offset is held in A's axes, so column j of the rotation projects it on B's axis
            // j.
            var projected = t[0] * rotation[j] + t[1] * rotation[3 + j] + t[2] * rotation[6 + j];
            if (MathF.Abs(projected) > ra + hb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // The axis is A's i crossed with B's j, left unnormalised because its length
                // scales both sides of the comparison alike. Each box's own edge direction adds
                // nothing, so only its other two half sizes appear.
                var ra = ha[i1] * absolute[i2 * 3 + j] + ha[i2] * absolute[i1 * 3 + j];
                var rb = hb[j1] * absolute[i * 3 + j2] + hb[j2] * absolute[i * 3 + j1];
                var projected = t[i2] * rotation[i1 * 3 + j] - t[i1] * rotation[i2 * 3 + j];
                if (MathF.Abs(projected) > ra + rb) return false;
            }
        }
        return true;
    }

    private static void Axes(Quaternion turn, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, turn);
        axes[1] = Vector3.Transform(Vector3.UnitY, turn);
        axes[2] = Vector3.Transform(Vector3.UnitZ, turn);
    }
}
