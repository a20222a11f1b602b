using System.Numerics;

namespace KageCity.Platform.Navigation;

/// <summary>
/// A* over the walkable surfaces of one grid (eight neighbours, no corner cutting), then string pulling:
/// from each corner the path jumps to the furthest later turn it can see over walkable cells. Its
/// working arrays are sized to the grid once and reused, so a search allocates nothing.
/// </summary>
internal sealed class NavigationPathFinder
{
    private const float Diagonal = 1.41421356f;

    // Off the walkable area by more than this, an agent has no path at all.
    private const float MaxStartSnap = 4f;

    private NavigationGrid grid = NavigationGridBaker.Empty(new NavigationBakeSettings());
    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    private int[] openStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private int stamp;

    private int[] heapNodes = new int[256];
    private float[] heapKeys = new float[256];
    private int heapCount;

    private readonly List<int> cells = new();
    private readonly List<Vector3> candidates = new();
    private readonly List<int> candidateSurfaces = new();

    public NavigationGrid Grid => grid;

    public void Use(NavigationGrid next)
    {
        if (ReferenceEquals(grid, next)) return;
        grid = next;
        var n = next.SurfaceCount;
        if (cost.Length < n)
        {
            cost = new float[n];
            parent = new int[n];
            openStamp = new int[n];
            closedStamp = new int[n];
        }
        else
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
        }
        stamp = 0;
    }

    /// <summary>
    /// Fills corners with the path from start to the destination, or to the reachable point nearest to it.
    /// The first corner is the start itself. startSurface is the surface the start stands on, or -1.
    /// </summary>
    public NavigationPathStatus FindPath(Vector3 start, int startSurface, Vector3 destination, List<Vector3> corners, out int endSurface)
    {
        corners.Clear();
        endSurface = -1;
        if (grid.IsEmpty) return NavigationPathStatus.None;

        var onGrid = grid.IsWalkableSurface(startSurface);
        var first = startSurface;
        var firstPoint = start;
        if (!onGrid)
        {
            first = grid.FindNearestWalkable(start, -1, MaxStartSnap, out firstPoint);
            if (first < 0) return NavigationPathStatus.None;
        }

        var goal = grid.FindNearestWalkable(destination, grid.Region[first], float.PositiveInfinity, out var goalPoint);
        if (goal < 0) return NavigationPathStatus.None;
        endSurface = goal;

        corners.Add(start);
        if (!onGrid) corners.Add(firstPoint);
        if (goal == first)
        {
            corners.Add(goalPoint);
        }
        else
        {
            if (!Search(first, goal)) return NavigationPathStatus.None;
            CollectCandidates(firstPoint, goalPoint, goal);
            Smooth(corners);
        }

        var flat = new Vector2(goalPoint.X - destination.X, goalPoint.Z - destination.Z);
        var reached = flat.LengthSquared() < 1e-6f && MathF.Abs(goalPoint.Y - destination.Y) <= grid.Settings.AgentHeight;
        return reached ? NavigationPathStatus.Complete : NavigationPathStatus.Partial;
    }

    private bool Search(int start, int goal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(openStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        var width = grid.Width;
        var goalColumn = grid.SurfaceColumn[goal];
        var gx = goalColumn % width;
        var gz = goalColumn / width;

        heapCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        openStamp[start] = stamp;
        Push(start, Heuristic(start, gx, gz));
        while (heapCount > 0)
        {
            var s = Pop();
            if (closedStamp[s] == stamp) continue;
            closedStamp[s] = stamp;
            if (s == goal) return true;
            var mask = grid.WalkMask[s];
            for (var dir = 0; dir < 8; dir++)
            {
                if ((mask & (1 << dir)) == 0) continue;
                var t = grid.Link(s, dir);
                if (closedStamp[t] == stamp) continue;
                var g = cost[s] + (dir < 4 ? 1f : Diagonal);
                if (openStamp[t] == stamp && g >= cost[t]) continue;
                openStamp[t] = stamp;
                cost[t] = g;
                parent[t] = s;
                Push(t, g + Heuristic(t, gx, gz));
            }
        }
        return false;
    }

    private float Heuristic(int s, int gx, int gz)
    {
        var column = grid.SurfaceColumn[s];
        var dx = Math.Abs(column % grid.Width - gx);
        var dz = Math.Abs(column / grid.Width - gz);
        // Octile distance, weighted: on a street map the plain distance hides so many detours that the
        // search would look at most of the map; half as much again finds paths a few times faster that
        // the smoothing straightens out.
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.5f;
    }

    /// <summary>The start, the cells where the search path turns, and the goal: the only places a corner can be.</summary>
    private void CollectCandidates(Vector3 startPoint, Vector3 goalPoint, int goal)
    {
        cells.Clear();
        for (var s = goal; s >= 0; s = parent[s]) cells.Add(s);
        cells.Reverse();

        candidates.Clear();
        candidateSurfaces.Clear();
        candidates.Add(startPoint);
        candidateSurfaces.Add(cells[0]);
        AddCentre(cells[0]);
        var width = grid.Width;
        for (var i = 1; i < cells.Count - 1; i++)
        {
            var a = grid.SurfaceColumn[cells[i - 1]];
            var b = grid.SurfaceColumn[cells[i]];
            var c = grid.SurfaceColumn[cells[i + 1]];
            if (b - a != c - b || (a % width - b % width) != (b % width - c % width)) AddCentre(cells[i]);
        }
        AddCentre(goal);
        candidates.Add(goalPoint);
        candidateSurfaces.Add(goal);
    }

    private void AddCentre(int surface)
    {
        candidates.Add(grid.Centre(surface));
        candidateSurfaces.Add(surface);
    }

    /// <summary>
    /// From each corner, the furthest candidate in sight becomes the next corner. The next candidate is
    /// always in sight (the start and the goal share a cell with their centres, and turns are joined by
    /// straight runs of the search), so this always gets through.
    /// </summary>
    private void Smooth(List<Vector3> corners)
    {
        var last = candidates.Count - 1;
        var anchor = 0;
        while (anchor < last)
        {
            var best = anchor + 1;
            for (var j = anchor + 2; j <= last; j++)
            {
                if (!InSight(anchor, j)) break;
                best = j;
            }
            var point = candidates[best];
            if (Vector3.DistanceSquared(point, corners[^1]) > 1e-8f) corners.Add(point);
            anchor = best;
        }
    }

    private bool InSight(int from, int to)
    {
        var a = candidates[from];
        var b = candidates[to];
        return grid.Walk(candidateSurfaces[from], a.X, a.Z, b.X, b.Z, walkableOnly: true) == candidateSurfaces[to];
    }

    private void Push(int node, float key)
    {
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heapKeys[up] <= key) break;
            heapNodes[i] = heapNodes[up];
            heapKeys[i] = heapKeys[up];
            i = up;
        }
        heapNodes[i] = node;
        heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = heapNodes[0];
        var node = heapNodes[--heapCount];
        var key = heapKeys[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= key) break;
            heapNodes[i] = heapNodes[child];
            heapKeys[i] = heapKeys[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapNodes[i] = node;
            heapKeys[i] = key;
        }
        return top;
    }
}
