/*
 * Turns a scene's static shapes into a NavigationGrid through a fixed chain of stages, each
 * reading arrays built before it. Bake sizes the grid, Rasterise fills a SpanStore, BuildSurfaces
 * flattens the spans into surfaces in column order, and BuildLinks, Erode, BuildWalkMask and
 * BuildRegions then work on surface indices. They share one addressing scheme: column iz * width +
 * ix owns the surfaces from columnStart[column] up to, but not including, columnStart[column + 1],
 * and links[s * 8 + dir] holds a layer within the neighbouring column, which LinkOf turns back
 * into a surface index.
 */
using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Navigation;

/// <summary>
/// Bakes the walkable grid: every static shape is rasterised into solid spans per column (conservatively:
/// a column is solid wherever the shape touches it), the spans of a column are merged, and the top of a
/// span with a body height of free room above it becomes a surface. Surfaces link to neighbours within a
/// step; those within an agent radius of a wall or a ledge are blocked; the rest are grouped into regions.
/// </summary>
internal static class NavigationGridBaker
{
    private const float MergeGap = 0.01f;
    /// <summary>
    /// A link stores its target's layer in one byte and NoLink is reserved for "no neighbour", so a
    /// column may hold at most NoLink - 1 surfaces, numbered from 0. BuildSurfaces works upwards,
    /// so past this cap it is the highest surfaces of a column that are left out.
    /// </summary>
    private const int MaxLayers = NavigationGrid.NoLink - 1;

    public static NavigationGrid Bake(List<NavigationShape> shapes, NavigationBakeSettings settings, GameLog? log, string sceneName)
    {
        var cell = settings.CellSize;
        // Written as a negated test so that a NaN cell size also gives the empty grid, as zero and
        // negative sizes do.
        if (shapes.Count == 0 || !(cell > 0f)) return Empty(settings);

        // These are ground-plane bounds: the vector's Y component holds world Z.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var shape in shapes)
        {
            min = Vector2.Min(min, new Vector2(shape.Min.X, shape.Min.Z));
            max = Vector2.Max(max, new Vector2(shape.Max.X, shape.Max.Z));
        }
        // The origin is rounded down to a whole multiple of the cell size, so the bounds are
        // covered from their lowest edge. With 0.5 m cells, a minimum of -1.3 gives an origin of
        // -1.5, and a maximum of 2.1 then needs ceiling(3.6 / 0.5) = 8 columns.
        var originX = MathF.Floor(min.X / cell) * cell;
        var originZ = MathF.Floor(min.Y / cell) * cell;
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - originX) / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Y - originZ) / cell));
        var limit = Math.Max(1, settings.MaxCellsPerSide);
        if (width > limit || depth > limit)
        {
            log?.Warning($"Navigation: scene '{sceneName}' spans {width * cell:0} m by {depth * cell:0} m; only the middle {limit * cell:0} m square is walkable.");
            // The origin moves by whole cells, so columns stay on the same cell lines. A width of
            // 1005 with a limit of 1000 drops 2 columns on the low side and 3 on the high side.
            // Rasterise clamps to the reduced size, so shapes beyond it add nothing.
            if (width > limit) { originX += MathF.Floor((width - limit) / 2f) * cell; width = limit; }
            if (depth > limit) { originZ += MathF.Floor((depth - limit) / 2f) * cell; depth = limit; }
        }

        var spans = new SpanStore(width * depth);
        foreach (var shape in shapes) Rasterise(shape, originX, originZ, width, depth, cell, spans);

        BuildSurfaces(spans, width, depth, settings, out var columnStart, out var height, out var ceiling, out var surfaceColumn);
        var links = BuildLinks(columnStart, height, ceiling, surfaceColumn, width, depth, settings);
        var walkable = Erode(links, columnStart, surfaceColumn, width, settings);
        var walkMask = BuildWalkMask(links, walkable, columnStart, surfaceColumn, width);
        var region = BuildRegions(walkMask, walkable, links, columnStart, surfaceColumn, width, out var regionCount);
        return new NavigationGrid(settings, originX, originZ, width, depth, columnStart, height, surfaceColumn, links, walkMask, region, regionCount);
    }

    /// <summary>
    /// A grid of no columns still needs one columnStart entry, the closing total of 0, because the
    /// array has one entry more than there are columns.
    /// </summary>
    public static NavigationGrid Empty(NavigationBakeSettings settings) =>
        new(settings, 0f, 0f, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<int>(), Array.Empty<byte>(), Array.Empty<byte>(), Array.Empty<int>(), 0);

    // ---- rasterising ----

    /// <summary>Solid spans per column, as singly linked lists in flat arrays.</summary>
    private sealed class SpanStore
    {
        /// <summary>
        /// Index of the span added last to each column, or -1 for none; Next leads from there to
        /// earlier ones and ends with -1.
        /// </summary>
        public readonly int[] Head;
        public int[] Next = new int[1024];
        public float[] Low = new float[1024];
        public float[] High = new float[1024];
        public int Count;

        public SpanStore(int columns)
        {
            Head = new int[columns];
            Array.Fill(Head, -1);
        }

        /// <summary>
        /// Pushes the span on the front of its column's list, so a list runs from newest to oldest
        /// and not by height; BuildSurfaces does the sorting. The three span arrays share one index
        /// and must grow together.
        /// </summary>
        public void Add(int column, float low, float high)
        {
            if (Count == Next.Length)
            {
                Array.Resize(ref Next, Count * 2);
                Array.Resize(ref Low, Count * 2);
                Array.Resize(ref High, Count * 2);
            }
            Low[Count] = low;
            High[Count] = high;
            Next[Count] = Head[column];
            Head[column] = Count++;
        }
    }

    private static void Rasterise(in NavigationShape shape, float originX, float originZ, int width, int depth, float cell, SpanStore spans)
    {
        // Columns the shape's box overlaps by more than a hair: touching a column's edge does not block it.
        const float Hair = 1e-4f;
        // Here Hair is a fraction of a cell, whereas for the column bounds below it is a distance.
        // A shape from exactly 1.0 to 2.0 cells gives first = floor(1.0001) = 1 and last =
        // ceiling(1.9999) - 1 = 1, so it fills one column and leaves both neighbours free.
        var ix0 = Math.Max(0, (int)MathF.Floor((shape.Min.X - originX) / cell + Hair));
        var iz0 = Math.Max(0, (int)MathF.Floor((shape.Min.Z - originZ) / cell + Hair));
        var ix1 = Math.Min(width - 1, (int)MathF.Ceiling((shape.Max.X - originX) / cell - Hair) - 1);
        var iz1 = Math.Min(depth - 1, (int)MathF.Ceiling((shape.Max.Z - originZ) / cell - Hair) - 1);
        if (ix0 > ix1 || iz0 > iz1) return;

        Span<Vector3> corners = stackalloc Vector3[8];
        Span<Vector3> face = stackalloc Vector3[4];
        // Clipping a convex four-cornered face by the four sides of a column adds at most one
        // corner per side, so no more than 8 of these 16 places are used.
        Span<Vector3> scratchA = stackalloc Vector3[16];
        Span<Vector3> scratchB = stackalloc Vector3[16];
        var boxKind = BoxKind.General;
        var verticalHalf = 0f;
        Vector3 footU = default, footV = default;
        if (shape.Kind == NavigationShape.ShapeKind.Box)
        {
            boxKind = Classify(shape, out verticalHalf, out footU, out footV);
            var i = 0;
            // The axes are half extents, so the centre plus or minus each of them gives the
            // corners. The nesting order fixes the index bits that BoxFaces relies on: X
            // outermost, Z innermost.
            for (var sx = -1; sx <= 1; sx += 2)
                for (var sy = -1; sy <= 1; sy += 2)
                    for (var sz = -1; sz <= 1; sz += 2)
                        corners[i++] = shape.Centre + sx * shape.AxisX + sy * shape.AxisY + sz * shape.AxisZ;
        }

        for (var iz = iz0; iz <= iz1; iz++)
        {
            var z0 = originZ + iz * cell + Hair;
            var z1 = originZ + (iz + 1) * cell - Hair;
            for (var ix = ix0; ix <= ix1; ix++)
            {
                var x0 = originX + ix * cell + Hair;
                var x1 = originX + (ix + 1) * cell - Hair;
                float low, high;
                switch (shape.Kind)
                {
                    // The footprint is a rectangle along the grid axes, so the index range already
                    // picks the right columns and no clipping is needed.
                    case NavigationShape.ShapeKind.Box when boxKind == BoxKind.AxisAligned:
                        low = shape.Centre.Y - verticalHalf;
                        high = shape.Centre.Y + verticalHalf;
                        break;
                    case NavigationShape.ShapeKind.Box when boxKind == BoxKind.Upright:
                    {
                        var c = shape.Centre;
                        face[0] = c + footU + footV;
                        face[1] = c + footU - footV;
                        face[2] = c - footU - footV;
                        face[3] = c - footU + footV;
                        // Only the footprint is clipped, to learn whether it reaches this column.
                        // Its heights are discarded because the sides are vertical: wherever the
                        // box is present, it is present over its full height.
                        if (!ClipYRange(face, x0, x1, z0, z1, scratchA, scratchB, out _, out _)) continue;
                        low = c.Y - verticalHalf;
                        high = c.Y + verticalHalf;
                        break;
                    }
                    case NavigationShape.ShapeKind.Box:
                        if (!ClipBox(corners, face, x0, x1, z0, z1, scratchA, scratchB, out low, out high)) continue;
                        break;
                    default:
                    {
                        // Sphere or upright capsule: its widest slice inside the column.
                        var px = Math.Clamp(shape.Centre.X, x0, x1) - shape.Centre.X;
                        // Clamping gives the column's point nearest the centre line, where the
                        // shape is tallest. With radius 0.5 and a nearest point 0.3 away, d2 =
                        // 0.25 - 0.09 = 0.16, so the caps reach 0.4 beyond Low and High. Zero or
                        // less means the column is out of reach or only touched.
                        var pz = Math.Clamp(shape.Centre.Z, z0, z1) - shape.Centre.Z;
                        var d2 = shape.Radius * shape.Radius - px * px - pz * pz;
                        if (d2 <= 0f) continue;
                        var half = MathF.Sqrt(d2);
                        low = shape.Low - half;
                        high = shape.High + half;
                        break;
                    }
                }
                spans.Add(iz * width + ix, low, high);
            }
        }
    }

    private enum BoxKind { AxisAligned, Upright, General }

    /// <summary>Most boxes stand upright (turned only about Y); many are not turned at all.</summary>
    private static BoxKind Classify(in NavigationShape shape, out float verticalHalf, out Vector3 footU, out Vector3 footV)
    {
        // Looks for any of the three axes that points straight up or down, so a box tipped onto
        // its side by a quarter turn still takes one of the cheap paths. The other two axes then
        // describe the footprint.
        Span<Vector3> axes = stackalloc Vector3[] { shape.AxisX, shape.AxisY, shape.AxisZ };
        for (var i = 0; i < 3; i++)
        {
            var a = axes[i];
            var length = a.Length();
            // The tolerance allows a lean of about a quarter of a degree. An axis of no length has
            // no direction and is passed over.
            if (length <= 0f || MathF.Abs(a.Y) < length * 0.99999f) continue;
            verticalHalf = MathF.Abs(a.Y);
            footU = axes[(i + 1) % 3] with { Y = 0f };
            footV = axes[(i + 2) % 3] with { Y = 0f };
            // Each footprint axis has to run along world X or Z, whichever of the two it is, so
            // quarter turns about Y count as aligned too.
            var aligned = (MathF.Abs(footU.X) < 1e-5f || MathF.Abs(footU.Z) < 1e-5f) && (MathF.Abs(footV.X) < 1e-5f || MathF.Abs(footV.Z) < 1e-5f);
            return aligned ? BoxKind.AxisAligned : BoxKind.Upright;
        }
        verticalHalf = 0f;
        footU = footV = default;
        return BoxKind.General;
    }

    // Corner index bits: 4 = +X, 2 = +Y, 1 = +Z (see the corner loop above).
    private static readonly int[] BoxFaces =
    {
        0, 1, 3, 2, // -X
        4, 6, 7, 5, // +X
        0, 4, 5, 1, // -Y
        2, 3, 7, 6, // +Y
        0, 2, 6, 4, // -Z
        1, 5, 7, 3, // +Z
    };

    /// <summary>
    /// Gets the height range of a tilted box inside one column by clipping its six faces and
    /// joining their ranges. The faces are enough because the highest and lowest points of a solid
    /// box within the column lie on its surface. Returns false, with low and high still infinite,
    /// when no face reaches the column.
    /// </summary>
    private static bool ClipBox(ReadOnlySpan<Vector3> corners, Span<Vector3> face, float x0, float x1, float z0, float z1,
        Span<Vector3> a, Span<Vector3> b, out float low, out float high)
    {
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        var any = false;
        for (var f = 0; f < 6; f++)
        {
            // BoxFaces lists corners in order round the face, neighbours differing in one index
            // bit. ClipPlane takes successive corners as edges, so any other order would cross the
            // polygon over itself.
            for (var k = 0; k < 4; k++) face[k] = corners[BoxFaces[f * 4 + k]];
            if (!ClipYRange(face, x0, x1, z0, z1, a, b, out var faceLow, out var faceHigh)) continue;
            any = true;
            low = MathF.Min(low, faceLow);
            high = MathF.Max(high, faceHigh);
        }
        return any;
    }

    /// <summary>Clips a convex polygon to the column and gives the heights it spans there.</summary>
    private static bool ClipYRange(ReadOnlySpan<Vector3> polygon, float x0, float x1, float z0, float z1,
        Span<Vector3> a, Span<Vector3> b, out float low, out float high)
    {
        polygon.CopyTo(a);
        var n = polygon.Length;
        // The two buffers swap roles at each cut, and after an even number of cuts the result is
        // back in a, where the loop below reads it. Adding or removing a cut means reading the
        // other buffer. A polygon already cut away passes through as a count of 0.
        n = ClipPlane(a, n, b, axis: 0, bound: x0, keepAbove: true);
        n = ClipPlane(b, n, a, axis: 0, bound: x1, keepAbove: false);
        n = ClipPlane(a, n, b, axis: 2, bound: z0, keepAbove: true);
        n = ClipPlane(b, n, a, axis: 2, bound: z1, keepAbove: false);
        low = float.PositiveInfinity;
        high = float.NegativeInfinity;
        for (var i = 0; i < n; i++)
        {
            low = MathF.Min(low, a[i].Y);
            high = MathF.Max(high, a[i].Y);
        }
        return n > 0;
    }

    /// <summary>
    /// Cuts a convex polygon by one plane, walking its edges from previous to current, and returns
    /// the number of corners written. Source and target must be different buffers, since target can
    /// get ahead of the corner being read.
    /// </summary>
    private static int ClipPlane(Span<Vector3> source, int count, Span<Vector3> target, int axis, float bound, bool keepAbove)
    {
        var written = 0;
        for (var i = 0; i < count; i++)
        {
            var current = source[i];
            var previous = source[(i + count - 1) % count];
            var dc = Side(current, axis, bound, keepAbove);
            var dp = Side(previous, axis, bound, keepAbove);
            if (dc >= 0f)
            {
                // The edge enters the kept side, so the crossing point goes in before the corner.
                // For a bound of 2 with x going from 1 to 4, dp = -1 and dc = 2, giving -1 / -3 =
                // 1/3 of the way, which is x = 2. The signs differ, so the divisor is not zero.
                if (dp < 0f) target[written++] = Vector3.Lerp(previous, current, dp / (dp - dc));
                target[written++] = current;
            }
            else if (dp >= 0f)
            {
                target[written++] = Vector3.Lerp(previous, current, dp / (dp - dc));
            }
        }
        return written;
    }

    /// <summary>
    /// Signed distance to the plane, positive on the kept side and zero on the plane itself, which
    /// ClipPlane counts as kept.
    /// </summary>
    private static float Side(Vector3 p, int axis, float bound, bool keepAbove)
    {
        var v = axis == 0 ? p.X : p.Z;
        return keepAbove ? v - bound : bound - v;
    }

    // ---- surfaces ----

    private static void BuildSurfaces(SpanStore spans, int width, int depth, NavigationBakeSettings settings,
        out int[] columnStart, out float[] height, out float[] ceiling, out int[] surfaceColumn)
    {
        var columns = width * depth;
        columnStart = new int[columns + 1];
        var heights = new List<float>(columns + columns / 4);
        var ceilings = new List<float>(columns + columns / 4);
        var owners = new List<int>(columns + columns / 4);
        var low = new List<float>();
        var high = new List<float>();
        for (var column = 0; column < columns; column++)
        {
            // Recorded before the column adds anything, so a column without surfaces has equal
            // start and end and loops over it do nothing.
            columnStart[column] = heights.Count;
            low.Clear();
            high.Clear();
            for (var s = spans.Head[column]; s >= 0; s = spans.Next[s])
            {
                // Insertion by bottom height; a column rarely holds more than a few spans.
                var at = low.Count;
                while (at > 0 && low[at - 1] > spans.Low[s]) at--;
                low.Insert(at, spans.Low[s]);
                high.Insert(at, spans.High[s]);
            }
            var layers = 0;
            var i = 0;
            while (i < low.Count && layers < MaxLayers)
            {
                // Spans are sorted by bottom, so the next one either joins this solid or is its
                // ceiling. The top needs a maximum because a later span may end lower than the one
                // it overlaps. Spans 0 to 0.2, 0.205 to 1 and 3 to 3.2 merge into tops at 1 and
                // 3.2; the first has 2 m of room, the last an infinite ceiling.
                var top = high[i];
                var j = i + 1;
                while (j < low.Count && low[j] <= top + MergeGap)
                {
                    top = MathF.Max(top, high[j]);
                    j++;
                }
                var above = j < low.Count ? low[j] : float.PositiveInfinity;
                if (above - top >= settings.AgentHeight)
                {
                    heights.Add(top);
                    ceilings.Add(above);
                    owners.Add(column);
                    layers++;
                }
                i = j;
            }
        }
        columnStart[columns] = heights.Count;
        height = heights.ToArray();
        ceiling = ceilings.ToArray();
        surfaceColumn = owners.ToArray();
    }

    /// <summary>
    /// Finds the neighbouring surface for each of the eight directions in two passes, since the
    /// diagonals are derived from the finished straight links. The ceilings are needed only here
    /// and do not become part of the grid.
    /// </summary>
    private static byte[] BuildLinks(int[] columnStart, float[] height, float[] ceiling, int[] surfaceColumn, int width, int depth, NavigationBakeSettings settings)
    {
        var count = height.Length;
        var links = new byte[count * 8];
        Array.Fill(links, NavigationGrid.NoLink);
        for (var s = 0; s < count; s++)
        {
            var column = surfaceColumn[s];
            var ix = column % width;
            var iz = column / width;
            for (var dir = 0; dir < 4; dir++)
            {
                var nx = ix + NavigationGrid.DirX[dir];
                var nz = iz + NavigationGrid.DirZ[dir];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                var neighbour = nz * width + nx;
                var best = -1;
                var bestRise = float.PositiveInfinity;
                for (var t = columnStart[neighbour]; t < columnStart[neighbour + 1]; t++)
                {
                    var rise = MathF.Abs(height[t] - height[s]);
                    // Headroom while straddling both columns: from the higher floor to the lower
                    // ceiling. Two surfaces can each have enough room and still fail this, for
                    // instance floors at 0 and 0.3 with ceilings at 2 and 2.3 leave only 1.7.
                    var room = MathF.Min(ceiling[s], ceiling[t]) - MathF.Max(height[s], height[t]);
                    // Of the surfaces that qualify, the one with the smallest height difference
                    // wins, and on a tie the lower layer stays. The small tolerances keep a step
                    // of exactly the allowed height from failing through rounding.
                    if (rise > settings.StepHeight + 1e-4f || room < settings.AgentHeight - 1e-4f || rise >= bestRise) continue;
                    best = t;
                    bestRise = rise;
                }
                if (best >= 0) links[s * 8 + dir] = (byte)(best - columnStart[neighbour]);
            }
        }
        // A diagonal step holds only when both ways round the corner lead to the same surface.
        for (var s = 0; s < count; s++)
        {
            for (var dir = 4; dir < 8; dir++)
            {
                // Splits the diagonal into its two straight parts. This depends on directions 0 to
                // 3 being +X, +Z, -X and -Z in NavigationGrid; BuildWalkMask makes the same
                // assumption.
                var dirX = NavigationGrid.DirX[dir] > 0 ? 0 : 2;
                var dirZ = NavigationGrid.DirZ[dir] > 0 ? 1 : 3;
                var a = LinkOf(links, columnStart, surfaceColumn, width, s, dirX);
                var b = LinkOf(links, columnStart, surfaceColumn, width, s, dirZ);
                if (a < 0 || b < 0) continue;
                var viaA = LinkOf(links, columnStart, surfaceColumn, width, a, dirZ);
                var viaB = LinkOf(links, columnStart, surfaceColumn, width, b, dirX);
                // A missing viaB is caught as well, because it is -1 and viaA is not.
                if (viaA < 0 || viaA != viaB) continue;
                links[s * 8 + dir] = (byte)(viaA - columnStart[surfaceColumn[viaA]]);
            }
        }
        return links;
    }

    private static int LinkOf(byte[] links, int[] columnStart, int[] surfaceColumn, int width, int s, int dir)
    {
        var layer = links[s * 8 + dir];
        // This test has to come first: without a link, the neighbouring column may lie outside the
        // grid, and the lookup below has no bounds check.
        if (layer == NavigationGrid.NoLink) return -1;
        return columnStart[surfaceColumn[s] + NavigationGrid.DirX[dir] + NavigationGrid.DirZ[dir] * width] + layer;
    }

    /// <summary>
    /// Blocks the surfaces nearer than an agent radius to the edge of the walkable area. A surface missing
    /// any of its eight links is on the edge; each step further in (breadth first) is one cell clear of it.
    /// </summary>
    private static bool[] Erode(byte[] links, int[] columnStart, int[] surfaceColumn, int width, NavigationBakeSettings settings)
    {
        var count = surfaceColumn.Length;
        // Radius in whole cells, rounded up: 0.4 m with 0.25 m cells is 1.6, so 2, and distances 0
        // and 1 are blocked. The small subtraction stops an exact multiple from being rounded up
        // to one cell more.
        var needed = (int)MathF.Ceiling(settings.AgentRadius / settings.CellSize - 1e-4f);
        var walkable = new bool[count];
        if (needed <= 0)
        {
            Array.Fill(walkable, true);
            return walkable;
        }
        var distance = new int[count];
        var queue = new int[count];
        int head = 0, tail = 0;
        for (var s = 0; s < count; s++)
        {
            // The maximum value means "not reached". Surfaces at the grid's border lack links too,
            // so they start at distance 0 like those beside a wall or a drop.
            distance[s] = int.MaxValue;
            for (var dir = 0; dir < 8; dir++)
            {
                if (links[s * 8 + dir] != NavigationGrid.NoLink) continue;
                distance[s] = 0;
                queue[tail++] = s;
                break;
            }
        }
        while (head < tail)
        {
            var s = queue[head++];
            // There is no need to spread further: what lies beyond keeps the maximum value and
            // passes the final test anyway. Each surface gets its distance before it is queued, so
            // it is queued once and the array cannot overflow.
            if (distance[s] >= needed) continue;
            for (var dir = 0; dir < 8; dir++)
            {
                var t = LinkOf(links, columnStart, surfaceColumn, width, s, dir);
                if (t < 0 || distance[t] != int.MaxValue) continue;
                distance[t] = distance[s] + 1;
                queue[tail++] = t;
            }
        }
        for (var s = 0; s < count; s++) walkable[s] = distance[s] >= needed;
        return walkable;
    }

    /// <summary>
    /// Gives each surface one bit per direction that may actually be walked: the link exists and
    /// both ends survived Erode. Blocked surfaces keep a mask of 0 although their links remain.
    /// </summary>
    private static byte[] BuildWalkMask(byte[] links, bool[] walkable, int[] columnStart, int[] surfaceColumn, int width)
    {
        var mask = new byte[walkable.Length];
        for (var s = 0; s < walkable.Length; s++)
        {
            if (!walkable[s]) continue;
            byte bits = 0;
            for (var dir = 0; dir < 8; dir++)
            {
                var t = LinkOf(links, columnStart, surfaceColumn, width, s, dir);
                if (t < 0 || !walkable[t]) continue;
                if (dir >= 4)
                {
                    var a = LinkOf(links, columnStart, surfaceColumn, width, s, NavigationGrid.DirX[dir] > 0 ? 0 : 2);
                    var b = LinkOf(links, columnStart, surfaceColumn, width, s, NavigationGrid.DirZ[dir] > 0 ? 1 : 3);
                    // A diagonal also needs both surfaces beside it to be walkable, or the body
                    // would cut a blocked corner. Neither index can be -1, since BuildLinks sets a
                    // diagonal only where both straight links exist.
                    if (!walkable[a] || !walkable[b]) continue;
                }
                bits |= (byte)(1 << dir);
            }
            mask[s] = bits;
        }
        return mask;
    }

    /// <summary>
    /// Flood fills along the walk mask, numbering regions from 0 in order of their first surface.
    /// Blocked surfaces keep -1. A set mask bit implies a link, so LinkOf is used here without a
    /// test for -1.
    /// </summary>
    private static int[] BuildRegions(byte[] walkMask, bool[] walkable, byte[] links, int[] columnStart, int[] surfaceColumn, int width, out int regionCount)
    {
        var region = new int[walkable.Length];
        Array.Fill(region, -1);
        var queue = new int[walkable.Length];
        regionCount = 0;
        for (var seed = 0; seed < walkable.Length; seed++)
        {
            if (!walkable[seed] || region[seed] >= 0) continue;
            var id = regionCount++;
            // The queue restarts for each region and still fits, because a surface is marked
            // before it is queued and so enters only once.
            int head = 0, tail = 0;
            region[seed] = id;
            queue[tail++] = seed;
            while (head < tail)
            {
                var s = queue[head++];
                for (var dir = 0; dir < 8; dir++)
                {
                    if ((walkMask[s] & (1 << dir)) == 0) continue;
                    var t = LinkOf(links, columnStart, surfaceColumn, width, s, dir);
                    if (region[t] >= 0) continue;
                    region[t] = id;
                    queue[tail++] = t;
                }
            }
        }
        return region;
    }
}
