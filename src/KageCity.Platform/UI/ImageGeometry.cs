/*
 * Turns an image's shape and fill into convex polygons ready to draw. Build first writes the uncut
 * shape into a private polygon set, then passes each polygon to the output whole, cut by one
 * half-plane, or cut into wedges. Shapes that are not convex, such as the arrow and the wheel, are
 * made of several convex pieces, because the cutting handles one convex polygon at a time. The
 * sets and scratch arrays are reused between calls, so one instance cannot run two builds at once,
 * and a result lasts until its output set is next cleared or built into.
 */
using System.Numerics;

namespace KageCity.Platform.UI;

/// <summary>Convex polygons, kept in reused arrays so that drawing a frame allocates nothing.</summary>
internal sealed class PolygonSet
{
    public Vector2[] Points = new Vector2[512];
    /// <summary>
    /// Polygon i occupies Counts[i] points of Points from Starts[i] on. Both arrays share an index,
    /// so they must grow together.
    /// </summary>
    public int[] Starts = new int[64];
    public int[] Counts = new int[64];
    public int PointCount;
    public int PolygonCount;

    /// <summary>
    /// Only the counters are reset; the arrays keep their size, which is what makes later frames
    /// free of allocation.
    /// </summary>
    public void Clear()
    {
        PointCount = 0;
        PolygonCount = 0;
    }

    public void Add(ReadOnlySpan<Vector2> polygon)
    {
        // A cut that misses a polygon, or only touches it, leaves fewer than three points; they
        // enclose nothing and are dropped here, so callers need not check.
        if (polygon.Length < 3) return;
        // Doubling is usually enough, but one large polygon may need more. With 500 points of 512
        // used, adding 48 needs 548 and grows the array to 1024.
        if (PointCount + polygon.Length > Points.Length) Array.Resize(ref Points, Math.Max(Points.Length * 2, PointCount + polygon.Length));
        if (PolygonCount == Starts.Length)
        {
            Array.Resize(ref Starts, Starts.Length * 2);
            Array.Resize(ref Counts, Counts.Length * 2);
        }
        polygon.CopyTo(Points.AsSpan(PointCount));
        Starts[PolygonCount] = PointCount;
        Counts[PolygonCount] = polygon.Length;
        PointCount += polygon.Length;
        PolygonCount++;
    }

    /// <summary>
    /// The span looks straight into Points: it shows new data once the set is cleared and refilled,
    /// and the old array if Add has had to grow it.
    /// </summary>
    public ReadOnlySpan<Vector2> Polygon(int index) => Points.AsSpan(Starts[index], Counts[index]);

    /// <summary>
    /// Sums each polygon by the shoelace formula; a 2 by 3 rectangle gives twice = 12, so 6. The
    /// absolute value makes winding irrelevant. Polygons that overlap are counted once each, so the
    /// overlap counts double.
    /// </summary>
    public float Area()
    {
        var total = 0f;
        for (var i = 0; i < PolygonCount; i++)
        {
            var p = Polygon(i);
            var twice = 0f;
            for (var j = 0; j < p.Length; j++)
            {
                var a = p[j];
                var b = p[(j + 1) % p.Length];
                twice += a.X * b.Y - b.X * a.Y;
            }
            total += MathF.Abs(twice) * 0.5f;
        }
        return total;
    }
}

/// <summary>
/// The shapes of an image as convex polygons in the element's own space (y up), cut down to the part
/// its fill shows. Every fill is a cut by half-planes: one for a horizontal or vertical fill, two per
/// wedge of at most 180 degrees for a radial one.
/// </summary>
internal sealed class ImageGeometry
{
    private const int CircleSegments = 48;
    private const int CornerSegments = 6;
    private const int WheelSegments = 36;

    private readonly PolygonSet shapes = new();
    /// <summary>
    /// Two buffers, because the second cut of a wedge reads the first cut's result while writing
    /// its own.
    /// </summary>
    private Vector2[] scratchA = new Vector2[128];
    private Vector2[] scratchB = new Vector2[128];
    /// <summary>
    /// Room for the longest outline: 48 points for a circle, against 28 for a rounded rectangle.
    /// </summary>
    private readonly Vector2[] outline = new Vector2[CircleSegments + 4];

    public void Build(Image image, UiRect rect, PolygonSet output) =>
        Build(image.Shape, image.CornerRadius, rect, image.Fill, image.Origin, image.ShownFill, image.FillClockwise, output);

    public void Build(ImageShape shape, float cornerRadius, UiRect rect, FillMethod fill, FillOrigin origin, float amount, bool clockwise, PolygonSet output)
    {
        // Clearing comes before the early returns, so an empty rectangle or an empty fill leaves
        // no polygons from the previous build.
        output.Clear();
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        if (fill != FillMethod.None && amount <= 0f) return;
        shapes.Clear();
        AddShape(shape, cornerRadius, rect);
        // A full fill skips cutting, which would otherwise split a full radial fill into two
        // halves.
        var whole = fill == FillMethod.None || amount >= 1f;
        for (var i = 0; i < shapes.PolygonCount; i++)
        {
            var polygon = shapes.Polygon(i);
            if (whole) output.Add(polygon);
            else if (fill == FillMethod.Radial360) AddRadial(polygon, rect, origin, amount, clockwise, output);
            else AddLinear(polygon, rect, fill, origin, amount, output);
        }
    }

    private void AddLinear(ReadOnlySpan<Vector2> polygon, UiRect rect, FillMethod fill, FillOrigin origin, float amount, PolygonSet output)
    {
        // Keep n·p <= d.
        Vector2 n;
        float d;
        if (fill == FillMethod.Horizontal)
        {
            var fromRight = origin == FillOrigin.Right;
            n = fromRight ? -Vector2.UnitX : Vector2.UnitX;
            // With X = 100, width 200 and amount 0.25, a left fill keeps x <= 150. From the right
            // both sides are negated, -x <= -250, which keeps x >= 250. An origin other than Right
            // counts as left.
            d = fromRight ? -(rect.XMax - amount * rect.Width) : rect.X + amount * rect.Width;
        }
        else
        {
            var fromTop = origin == FillOrigin.Top;
            n = fromTop ? -Vector2.UnitY : Vector2.UnitY;
            d = fromTop ? -(rect.YMax - amount * rect.Height) : rect.Y + amount * rect.Height;
        }
        var count = Clip(polygon, n, d, ref scratchA);
        output.Add(scratchA.AsSpan(0, count));
    }

    private void AddRadial(ReadOnlySpan<Vector2> polygon, UiRect rect, FillOrigin origin, float amount, bool clockwise, PolygonSet output)
    {
        // Angles run counter-clockwise from the right with y up, so 90 is the top, used for
        // Default too.
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => 270f,
            FillOrigin.Left => 180f,
            _ => 90f,
        };
        var sweep = amount * 360f;
        // Wedges are built counter-clockwise, so a clockwise fill begins at its far end. A quarter
        // from the top has start 90 and sweep 90, giving the wedge 0 to 90, the upper right.
        var low = clockwise ? start - sweep : start;
        var center = rect.Center;
        // Two half-planes can only describe a wedge of up to 180 degrees, so 270 is cut as 180 and
        // then 90. The small threshold keeps a rounding remainder from adding a sliver.
        while (sweep > 1e-4f)
        {
            var step = MathF.Min(180f, sweep);
            AddWedge(polygon, center, low, low + step, output);
            low += step;
            sweep -= step;
        }
    }

    /// <summary>The part of a polygon inside the counter-clockwise wedge from one angle to another (at most 180 degrees apart).</summary>
    private void AddWedge(ReadOnlySpan<Vector2> polygon, Vector2 center, float fromDegrees, float toDegrees, PolygonSet output)
    {
        var a = Direction(fromDegrees);
        var b = Direction(toDegrees);
        // Each normal points out of the wedge: n1 is the first direction turned clockwise, n2 the
        // second turned counter-clockwise. For 0 to 90 degrees they are (0, -1) and (-1, 0),
        // keeping what lies above and right of the centre. At 180 degrees apart they coincide.
        var n1 = new Vector2(a.Y, -a.X);
        var n2 = new Vector2(-b.Y, b.X);
        var first = Clip(polygon, n1, Vector2.Dot(n1, center), ref scratchA);
        var second = Clip(scratchA.AsSpan(0, first), n2, Vector2.Dot(n2, center), ref scratchB);
        output.Add(scratchB.AsSpan(0, second));
    }

    private static Vector2 Direction(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>Sutherland–Hodgman against one half-plane n·p <= d.</summary>
    private static int Clip(ReadOnlySpan<Vector2> polygon, Vector2 n, float d, ref Vector2[] result)
    {
        // An edge adds at most two points, its start and a crossing, so twice the input length is
        // enough. The array is passed by reference so that the caller keeps the larger one.
        if (result.Length < polygon.Length * 2) Array.Resize(ref result, polygon.Length * 2);
        var count = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var current = polygon[i];
            var next = polygon[(i + 1) % polygon.Length];
            var dc = Vector2.Dot(n, current) - d;
            var dn = Vector2.Dot(n, next) - d;
            if (dc <= 0f) result[count++] = current;
            // Strict comparisons mean a corner exactly on the line is added once, as a kept point,
            // and never again as a crossing. Opposite signs also keep the divisor from being zero:
            // dc = -1 and dn = 3 put the crossing a quarter of the way along.
            if ((dc < 0f && dn > 0f) || (dc > 0f && dn < 0f)) result[count++] = current + (next - current) * (dc / (dc - dn));
        }
        return count;
    }

    // ---- shapes ----

    private void AddShape(ImageShape shape, float cornerRadius, UiRect rect)
    {
        switch (shape)
        {
            case ImageShape.RoundedRectangle:
                AddRoundedRectangle(rect, cornerRadius);
                break;
            case ImageShape.Circle:
                AddEllipse(rect.Center, rect.Size * 0.5f, CircleSegments);
                break;
            case ImageShape.Arrow:
                AddArrow(rect);
                break;
            case ImageShape.Wheel:
                AddWheel(rect);
                break;
            default:
                AddRectangle(rect.Min, rect.Max);
                break;
        }
    }

    private void AddRectangle(Vector2 min, Vector2 max)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = min;
        p[1] = new Vector2(max.X, min.Y);
        p[2] = max;
        p[3] = new Vector2(min.X, max.Y);
        shapes.Add(p);
    }

    private void AddRoundedRectangle(UiRect rect, float radius)
    {
        // The radius is held to half the shorter side so that corners cannot overlap: 12 on a 100
        // by 20 rectangle becomes 10, giving round ends.
        var r = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (r < 0.5f)
        {
            AddRectangle(rect.Min, rect.Max);
            return;
        }
        var count = 0;
        Span<Vector2> centres = stackalloc Vector2[4];
        // Centres run counter-clockwise from the lower right, matching start angles of -90, 0, 90
        // and 180. The straight sides appear by joining the end of one arc to the start of the
        // next, so changing either order would twist the outline.
        centres[0] = new Vector2(rect.XMax - r, rect.Y + r);
        centres[1] = new Vector2(rect.XMax - r, rect.YMax - r);
        centres[2] = new Vector2(rect.X + r, rect.YMax - r);
        centres[3] = new Vector2(rect.X + r, rect.Y + r);
        for (var corner = 0; corner < 4; corner++)
        {
            var startAngle = -90f + corner * 90f;
            // Both ends of the arc are included, so each corner gives seven points.
            for (var s = 0; s <= CornerSegments; s++)
            {
                outline[count++] = centres[corner] + Direction(startAngle + 90f * s / CornerSegments) * r;
            }
        }
        shapes.Add(outline.AsSpan(0, count));
    }

    private void AddEllipse(Vector2 center, Vector2 radii, int segments)
    {
        // Radii apply per axis, so a rectangle that is not square gives an ellipse. The segment
        // count must fit in the outline array.
        for (var i = 0; i < segments; i++) outline[i] = center + Direction(360f * i / segments) * radii;
        shapes.Add(outline.AsSpan(0, segments));
    }

    /// <summary>An arrow pointing up the element: a shaft and a head.</summary>
    private void AddArrow(UiRect rect)
    {
        var w = rect.Width;
        var h = rect.Height;
        // The shaft reaches 0.56 of the height and the head starts at 0.5, so the two overlap
        // rather than meet at an edge.
        AddRectangle(new Vector2(rect.X + w * 0.32f, rect.Y), new Vector2(rect.X + w * 0.68f, rect.Y + h * 0.56f));
        Span<Vector2> head = stackalloc Vector2[3];
        head[0] = new Vector2(rect.X, rect.Y + h * 0.5f);
        head[1] = new Vector2(rect.XMax, rect.Y + h * 0.5f);
        head[2] = new Vector2(rect.X + w * 0.5f, rect.YMax);
        shapes.Add(head);
    }

    /// <summary>A steering wheel: a rim, a hub and three spokes (left, right, down).</summary>
    private void AddWheel(UiRect rect)
    {
        var c = rect.Center;
        var outer = rect.Size * 0.5f;
        var inner = outer * 0.82f;
        Span<Vector2> quad = stackalloc Vector2[4];
        // A ring is not convex, so the rim is 36 quads, each sharing its end edge with the next.
        for (var i = 0; i < WheelSegments; i++)
        {
            var a = Direction(360f * i / WheelSegments);
            var b = Direction(360f * (i + 1) / WheelSegments);
            quad[0] = c + a * inner;
            quad[1] = c + a * outer;
            quad[2] = c + b * outer;
            quad[3] = c + b * inner;
            shapes.Add(quad);
        }
        AddEllipse(c, outer * 0.24f, 24);
        // Taken from the shorter side so that all spokes are equally thick: a 100 by 100 wheel
        // gives 4.5, a spoke 9 wide.
        var half = MathF.Min(outer.X, outer.Y) * 0.09f;
        // One bar through the hub makes both the left and right spokes; the downward one stops at
        // the centre, leaving the top open.
        AddRectangle(new Vector2(c.X - inner.X, c.Y - half), new Vector2(c.X + inner.X, c.Y + half));
        AddRectangle(new Vector2(c.X - half, c.Y - inner.Y), new Vector2(c.X + half, c.Y));
    }
}
