using System.Numerics;

namespace KageCity.Platform.Physics;

internal enum ContactResult
{
    /// <summary>The shapes are apart: no contact this step.</summary>
    Apart,
    /// <summary>The shapes touch at the point pair given.</summary>
    Touching,
    /// <summary>No closed form for this pair or this depth: Jitter's general search decides.</summary>
    General,
}

/// <summary>
/// Contact points of two solid shapes in closed form, for the pairs a crowd makes on every step: capsules and
/// spheres against boxes, capsules and spheres. A shape whose core reaches inside the other (a capsule's segment
/// inside a box, a sphere's centre inside a box, two coincident cores) and box against box go to Jitter's general
/// search, which handles deep overlaps. The points are those of the deepest touch, as the general search gives:
/// a point on each shape inside the other, and the normal from the first towards the second.
/// </summary>
internal static class ShapeContact
{
    // Cores closer than this are treated as deep: the normal would be unreliable.
    private const float CoreGap = 1e-4f;

    /// <summary>
    /// The deepest touch of two shapes; a capsule lying along a box face also gives its far end as
    /// <paramref name="second"/>, so that it rests on two points from its first step.
    /// </summary>
    public static ContactResult Find(ColliderShape a, ColliderShape b, out ContactPoint first, out ContactPoint second, out bool hasSecond)
    {
        first = second = default;
        hasSecond = false;
        var kindA = a.Geometry.Kind;
        var kindB = b.Geometry.Kind;
        if (kindA == ShapeKind.Box && kindB == ShapeKind.Box) return ContactResult.General;
        a.WorldPose(out var centerA, out var turnA);
        b.WorldPose(out var centerB, out var turnB);
        var flipped = false;
        if (kindB == ShapeKind.Box)
        {
            // The box goes first so that one routine serves both orders; the points swap back at the end.
            (centerA, centerB) = (centerB, centerA);
            (turnA, turnB) = (turnB, turnA);
            (a, b) = (b, a);
            flipped = true;
        }
        ContactResult result;
        if (a.Geometry.Kind == ShapeKind.Box)
        {
            var half = a.Geometry.Dimensions * 0.5f;
            var radius = b.Geometry.Dimensions.X;
            Core(b, centerB, turnB, out var p, out var q);
            result = RoundAgainstBox(centerA, turnA, half, p, q, radius, out first, out second, out hasSecond);
        }
        else
        {
            Core(a, centerA, turnA, out var p1, out var q1);
            Core(b, centerB, turnB, out var p2, out var q2);
            result = RoundAgainstRound(p1, q1, a.Geometry.Dimensions.X, p2, q2, b.Geometry.Dimensions.X, out first);
        }
        if (flipped)
        {
            first = first.Swapped();
            second = second.Swapped();
        }
        return result;
    }

    /// <summary>The segment at the core of a sphere (a point) or a capsule.</summary>
    private static void Core(ColliderShape shape, Vector3 center, Quaternion turn, out Vector3 p, out Vector3 q)
    {
        if (shape.Geometry.Kind == ShapeKind.Sphere)
        {
            p = q = center;
            return;
        }
        var half = Vector3.Transform(new Vector3(0f, shape.Geometry.Dimensions.Y * 0.5f, 0f), turn);
        p = center - half;
        q = center + half;
    }

    private static ContactResult RoundAgainstRound(Vector3 p1, Vector3 q1, float r1, Vector3 p2, Vector3 q2, float r2, out ContactPoint contact)
    {
        contact = default;
        ShapeOverlap.ClosestPoints(p1, q1, p2, q2, out var c1, out var c2);
        var between = c2 - c1;
        var distanceSquared = between.LengthSquared();
        var reach = r1 + r2;
        if (distanceSquared >= reach * reach) return ContactResult.Apart;
        var distance = MathF.Sqrt(distanceSquared);
        if (distance < CoreGap) return ContactResult.General;
        var normal = between / distance;
        contact = new ContactPoint(c1 + normal * r1, c2 - normal * r2, normal);
        return ContactResult.Touching;
    }

    /// <summary>A sphere or capsule (core p to q, radius) against a box; the box is the first shape of the points.</summary>
    private static ContactResult RoundAgainstBox(Vector3 center, Quaternion turn, Vector3 half, Vector3 p, Vector3 q, float radius,
        out ContactPoint first, out ContactPoint second, out bool hasSecond)
    {
        first = second = default;
        hasSecond = false;
        // Floors and walls mostly stand square to the world: their frame is then a plain offset.
        var frame = new BoxFrame(center, turn);
        var localP = frame.ToLocal(p);
        var localQ = frame.ToLocal(q);
        var t = ClosestOnSegmentToBox(localP, localQ, half);
        var along = localQ - localP;
        var nearest = localP + along * t;
        if (!Touch(nearest, half, radius, frame, out first, out var deep)) return deep ? ContactResult.General : ContactResult.Apart;
        // A capsule lying along a face touches at both ends: the far end is the second point.
        if (along.LengthSquared() > 1e-8f)
        {
            var farEnd = t < 0.5f ? localQ : localP;
            if (Touch(farEnd, half, radius, frame, out second, out deep) && !deep &&
                Vector3.Dot(first.Normal, second.Normal) > 0.999f) hasSecond = true;
        }
        return ContactResult.Touching;
    }

    private readonly struct BoxFrame
    {
        private readonly Vector3 center;
        private readonly Quaternion turn;
        private readonly bool square;

        public BoxFrame(Vector3 center, Quaternion turn)
        {
            this.center = center;
            this.turn = turn;
            square = turn == Quaternion.Identity;
        }

        public Vector3 ToLocal(Vector3 world) => square ? world - center : Vector3.Transform(world - center, Quaternion.Conjugate(turn));

        public Vector3 ToWorld(Vector3 local) => square ? center + local : center + Vector3.Transform(local, turn);

        public Vector3 TurnToWorld(Vector3 local) => square ? local : Vector3.Transform(local, turn);
    }

    /// <summary>A point of the core, in the box's frame, within the radius of the box: the touch in world axes.</summary>
    private static bool Touch(Vector3 local, Vector3 half, float radius, in BoxFrame frame, out ContactPoint contact, out bool deep)
    {
        contact = default;
        var onBox = Vector3.Clamp(local, -half, half);
        var outward = local - onBox;
        var distanceSquared = outward.LengthSquared();
        deep = distanceSquared < CoreGap * CoreGap;
        if (deep || distanceSquared >= radius * radius) return false;
        var distance = MathF.Sqrt(distanceSquared);
        var normal = frame.TurnToWorld(outward / distance);
        var boxPoint = frame.ToWorld(onBox);
        var core = frame.ToWorld(local);
        contact = new ContactPoint(boxPoint, core - normal * radius, normal);
        return true;
    }

    /// <summary>
    /// Where along the segment from p to q (0 to 1) it comes nearest to the box of the given half extents at the
    /// origin. The squared distance is convex and quadratic between the places where a coordinate crosses a face,
    /// so the least of the piecewise minima is exact.
    /// </summary>
    internal static float ClosestOnSegmentToBox(Vector3 p, Vector3 q, Vector3 half)
    {
        var d = q - p;
        Span<float> breaks = stackalloc float[8];
        var count = 0;
        breaks[count++] = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            var da = d[axis];
            if (MathF.Abs(da) < 1e-12f) continue;
            var t1 = (half[axis] - p[axis]) / da;
            var t2 = (-half[axis] - p[axis]) / da;
            if (t1 > 0f && t1 < 1f) breaks[count++] = t1;
            if (t2 > 0f && t2 < 1f) breaks[count++] = t2;
        }
        breaks[count++] = 1f;
        // At most eight values: an insertion sort beats the general one.
        for (var i = 2; i < count; i++)
        {
            var value = breaks[i];
            var j = i - 1;
            while (j > 0 && breaks[j] > value)
            {
                breaks[j + 1] = breaks[j];
                j--;
            }
            breaks[j + 1] = value;
        }

        var best = 0f;
        var bestValue = float.PositiveInfinity;
        for (var k = 0; k + 1 < count; k++)
        {
            var from = breaks[k];
            var to = breaks[k + 1];
            var middle = p + d * (0.5f * (from + to));
            // On this piece each coordinate is beyond the same face (or inside) throughout.
            float numerator = 0f, denominator = 0f;
            for (var axis = 0; axis < 3; axis++)
            {
                var m = middle[axis];
                var h = half[axis];
                if (m > h)
                {
                    numerator += (h - p[axis]) * d[axis];
                    denominator += d[axis] * d[axis];
                }
                else if (m < -h)
                {
                    numerator += (-h - p[axis]) * d[axis];
                    denominator += d[axis] * d[axis];
                }
            }
            var t = denominator > 1e-12f ? Math.Clamp(numerator / denominator, from, to) : from;
            var value = OutsideSquared(p + d * t, half);
            if (value < bestValue)
            {
                bestValue = value;
                best = t;
            }
        }
        return best;
    }

    private static float OutsideSquared(Vector3 local, Vector3 half) => Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half));
}

/// <summary>One contact: a point on each shape (each inside the other) and the unit normal from the first towards the second.</summary>
internal readonly record struct ContactPoint(Vector3 OnFirst, Vector3 OnSecond, Vector3 Normal)
{
    public float Depth => Vector3.Dot(OnFirst - OnSecond, Normal);

    public ContactPoint Swapped() => new(OnSecond, OnFirst, -Normal);
}
