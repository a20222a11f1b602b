using System.Numerics;

namespace KageCity.Platform.Navigation;

/// <summary>
/// The walkable surfaces of a scene, baked from its static colliders on a square grid seen from above.
/// A column of the grid can hold several surfaces on top of each other (a street under a bridge, a
/// rooftop over a street); each surface links to at most one surface in each of its eight neighbour
/// columns, when an agent can step between them. Surfaces too close to a wall or a ledge for an agent's
/// radius are kept but blocked, so that agents pushed there still know their height.
/// </summary>
public sealed class NavigationGrid
{
    internal const byte NoLink = byte.MaxValue;

    // Directions 0..3 are +X, +Z, -X, -Z; 4..7 the diagonals between them.
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    internal readonly int[] ColumnStart;
    internal readonly float[] Height;
    internal readonly int[] SurfaceColumn;
    internal readonly byte[] Links;
    internal readonly byte[] WalkMask;
    internal readonly int[] Region;

    internal NavigationGrid(NavigationBakeSettings settings, float originX, float originZ, int width, int depth,
        int[] columnStart, float[] height, int[] surfaceColumn, byte[] links, byte[] walkMask, int[] region, int regionCount)
    {
        Settings = settings;
        CellSize = settings.CellSize;
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        ColumnStart = columnStart;
        Height = height;
        SurfaceColumn = surfaceColumn;
        Links = links;
        WalkMask = walkMask;
        Region = region;
        RegionCount = regionCount;
        for (var i = 0; i < region.Length; i++)
        {
            if (region[i] >= 0) WalkableCount++;
        }
    }

    public NavigationBakeSettings Settings { get; }
    public float CellSize { get; }
    public float OriginX { get; }
    public float OriginZ { get; }

    /// <summary>Columns along X and along Z.</summary>
    public int Width { get; }
    public int Depth { get; }

    public int SurfaceCount => Height.Length;
    public int WalkableCount { get; }

    /// <summary>Areas that no walk connects to each other (the street, each rooftop, a walled-in yard).</summary>
    public int RegionCount { get; }

    public bool IsEmpty => Height.Length == 0;

    /// <summary>True when the point stands (within a step) on a walkable surface.</summary>
    public bool IsWalkable(Vector3 point)
    {
        var s = FindFloor(point);
        return s >= 0 && Region[s] >= 0 && MathF.Abs(Height[s] - point.Y) <= Settings.StepHeight;
    }

    /// <summary>The nearest walkable point within a distance, if there is one.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 onGrid) =>
        FindNearestWalkable(point, -1, maxDistance, out onGrid) >= 0;

    /// <summary>True when both points are walkable and the straight line between them stays on walkable cells.</summary>
    public bool IsVisible(Vector3 from, Vector3 to)
    {
        var a = FindFloor(from);
        var b = FindFloor(to);
        if (a < 0 || b < 0 || Region[a] < 0 || Region[b] < 0) return false;
        return Walk(a, from.X, from.Z, to.X, to.Z, walkableOnly: true) == b;
    }

    // ---- columns and surfaces ----

    internal int ColumnOf(float x, float z)
    {
        var ix = (int)MathF.Floor((x - OriginX) / CellSize);
        var iz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if (ix < 0 || iz < 0 || ix >= Width || iz >= Depth) return -1;
        return iz * Width + ix;
    }

    internal Vector3 Centre(int surface)
    {
        var column = SurfaceColumn[surface];
        var ix = column % Width;
        var iz = column / Width;
        return new Vector3(OriginX + (ix + 0.5f) * CellSize, Height[surface], OriginZ + (iz + 0.5f) * CellSize);
    }

    internal bool IsWalkableSurface(int surface) => surface >= 0 && Region[surface] >= 0;

    /// <summary>The surface an object at this point stands on: the highest one at most a step above it, else one just above.</summary>
    internal int FindFloor(Vector3 point)
    {
        var column = ColumnOf(point.X, point.Z);
        if (column < 0) return -1;
        var start = ColumnStart[column];
        var end = ColumnStart[column + 1];
        var best = -1;
        for (var s = start; s < end; s++)
        {
            if (Height[s] <= point.Y + Settings.StepHeight) best = s;
        }
        if (best >= 0) return best;
        // Sunk into the ground a little (a physics body settling): take the lowest surface within a body height.
        return start < end && Height[start] - point.Y <= Settings.AgentHeight ? start : -1;
    }

    /// <summary>
    /// The walkable surface nearest to a point (in the given region, or any when region is -1), with the
    /// closest point of its cell. Searches rings of columns outwards until no nearer one can exist.
    /// </summary>
    internal int FindNearestWalkable(Vector3 point, int region, float maxDistance, out Vector3 nearest)
    {
        nearest = point;
        if (IsEmpty) return -1;
        var cx = Math.Clamp((int)MathF.Floor((point.X - OriginX) / CellSize), 0, Width - 1);
        var cz = Math.Clamp((int)MathF.Floor((point.Z - OriginZ) / CellSize), 0, Depth - 1);
        // How far outside the grid the point lies: every column is at least this far away.
        var outsideX = OutsideDistance(point.X, OriginX, Width);
        var outsideZ = OutsideDistance(point.Z, OriginZ, Depth);
        var outside = MathF.Sqrt(outsideX * outsideX + outsideZ * outsideZ);
        var best = -1;
        var bestSq = maxDistance * maxDistance;
        var maxRing = Math.Max(Width, Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            var bound = MathF.Max((ring - 1) * CellSize, outside);
            if (bound * bound > bestSq) break;
            for (var iz = cz - ring; iz <= cz + ring; iz++)
            {
                if (iz < 0 || iz >= Depth) continue;
                var edgeRow = iz == cz - ring || iz == cz + ring;
                var step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (var ix = cx - ring; ix <= cx + ring; ix += step)
                {
                    if (ix < 0 || ix >= Width) continue;
                    var column = iz * Width + ix;
                    for (var s = ColumnStart[column]; s < ColumnStart[column + 1]; s++)
                    {
                        if (Region[s] < 0 || (region >= 0 && Region[s] != region)) continue;
                        var p = ClosestPointInCell(ix, iz, Height[s], point);
                        var d = p - point;
                        var sq = d.LengthSquared();
                        if (sq < bestSq || (best < 0 && sq <= bestSq))
                        {
                            bestSq = sq;
                            best = s;
                            nearest = p;
                        }
                    }
                }
            }
        }
        return best;
    }

    private float OutsideDistance(float v, float origin, int cells)
    {
        var max = origin + cells * CellSize;
        return v < origin ? origin - v : v > max ? v - max : 0f;
    }

    private Vector3 ClosestPointInCell(int ix, int iz, float height, Vector3 point)
    {
        if (ColumnOf(point.X, point.Z) == iz * Width + ix) return point with { Y = height };
        // Kept a hair inside the cell, so that the point maps back to the same column.
        var inset = CellSize * 1e-3f;
        var x0 = OriginX + ix * CellSize;
        var z0 = OriginZ + iz * CellSize;
        return new Vector3(
            Math.Clamp(point.X, x0 + inset, x0 + CellSize - inset),
            height,
            Math.Clamp(point.Z, z0 + inset, z0 + CellSize - inset));
    }

    // ---- links ----

    internal int Link(int surface, int dir)
    {
        var layer = Links[surface * 8 + dir];
        if (layer == NoLink) return -1;
        var column = SurfaceColumn[surface] + DirX[dir] + DirZ[dir] * Width;
        return ColumnStart[column] + layer;
    }

    /// <summary>The neighbour in a direction, when it can be walked to: raw, or into walkable surfaces only (no corner cutting).</summary>
    internal int Step(int surface, int dir, bool walkableOnly)
    {
        var next = Link(surface, dir);
        if (next < 0 || !walkableOnly) return next;
        if (Region[next] < 0) return -1;
        if (dir >= 4)
        {
            var a = Link(surface, DirX[dir] > 0 ? 0 : 2);
            var b = Link(surface, DirZ[dir] > 0 ? 1 : 3);
            if (a < 0 || b < 0 || Region[a] < 0 || Region[b] < 0) return -1;
        }
        return next;
    }

    internal static int Direction(int dx, int dz)
    {
        for (var d = 0; d < 8; d++)
        {
            if (DirX[d] == dx && DirZ[d] == dz) return d;
        }
        return -1;
    }

    /// <summary>
    /// Follows the straight line from (ax, az) on a surface to (bx, bz) through the columns it crosses,
    /// stepping from surface to linked surface. Returns the surface reached under the end point, or -1 when
    /// the line leaves the walkable (or, raw, the connected) surfaces. A line through a corner of four
    /// columns needs both sides open.
    /// </summary>
    internal int Walk(int surface, float ax, float az, float bx, float bz, bool walkableOnly)
    {
        var endColumn = ColumnOf(bx, bz);
        if (surface < 0 || endColumn < 0) return -1;
        var column = SurfaceColumn[surface];
        var ix = column % Width;
        var iz = column / Width;
        var ex = endColumn % Width;
        var ez = endColumn / Width;
        var remainingX = Math.Abs(ex - ix);
        var remainingZ = Math.Abs(ez - iz);
        if (remainingX + remainingZ == 0) return surface;

        var dx = (bx - ax) / CellSize;
        var dz = (bz - az) / CellSize;
        var sx = Math.Sign(ex - ix);
        var sz = Math.Sign(ez - iz);
        var gx = (ax - OriginX) / CellSize;
        var gz = (az - OriginZ) / CellSize;
        var tMaxX = sx == 0 || dx == 0f ? float.PositiveInfinity : ((sx > 0 ? ix + 1 : ix) - gx) / dx;
        var tMaxZ = sz == 0 || dz == 0f ? float.PositiveInfinity : ((sz > 0 ? iz + 1 : iz) - gz) / dz;
        var tDeltaX = dx == 0f ? float.PositiveInfinity : MathF.Abs(1f / dx);
        var tDeltaZ = dz == 0f ? float.PositiveInfinity : MathF.Abs(1f / dz);
        var dirX = sx > 0 ? 0 : 2;
        var dirZ = sz > 0 ? 1 : 3;
        var dirDiagonal = sx != 0 && sz != 0 ? Direction(sx, sz) : -1;

        var s = surface;
        while (remainingX + remainingZ > 0)
        {
            if (remainingX > 0 && remainingZ > 0 && MathF.Abs(tMaxX - tMaxZ) < 1e-4f)
            {
                // Through the corner itself: both orthogonal routes and the diagonal must hold.
                var viaX = Step(s, dirX, walkableOnly);
                var viaZ = Step(s, dirZ, walkableOnly);
                if (viaX < 0 || viaZ < 0) return -1;
                s = Step(s, dirDiagonal, walkableOnly);
                remainingX--;
                remainingZ--;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (remainingZ == 0 || (remainingX > 0 && tMaxX < tMaxZ))
            {
                s = Step(s, dirX, walkableOnly);
                remainingX--;
                tMaxX += tDeltaX;
            }
            else
            {
                s = Step(s, dirZ, walkableOnly);
                remainingZ--;
                tMaxZ += tDeltaZ;
            }
            if (s < 0) return -1;
        }
        return s;
    }
}
