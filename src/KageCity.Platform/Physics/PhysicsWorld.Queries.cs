using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>
/// Casts and overlap tests. Casts meet solid colliders only, never trigger volumes (the player's sight sphere
/// surrounds the player, and every watcher's vision volume surrounds its sight line), and skip colliders whose
/// layer is not in the mask. A cast that starts inside a collider does not meet that collider (a watcher's sight
/// line starts inside the watcher). Overlap tests meet solid
/// colliders unless asked to include triggers. Queries see the world as of the last physics step, plus the
/// colliders switched on since.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre queryPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private readonly List<IDynamicTreeProxy> queryProxies = new();
    private readonly List<RaycastHit> queryHits = new();
    private readonly List<Collider> queryColliders = new();
    private static readonly Comparison<RaycastHit> NearestFirst = static (a, b) =>
        a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id);
    private static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);
    private int queryMask;
    private bool queryTriggers;

    private bool AcceptsQuery(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape &&
        (queryTriggers || !shape.Collider.IsTrigger) &&
        (queryMask & (1 << shape.Collider.SceneObject.Layer)) != 0;

    private DynamicTree Tree
    {
        get
        {
            Flush();
            return world.DynamicTree;
        }
    }

    /// <summary>The first solid collider along a ray, within maxDistance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        if (!Direction(direction, maxDistance, out var unit)) return false;
        var tree = Tree;
        queryMask = layerMask;
        queryTriggers = false;
        JVector from = origin, along = unit;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(from, along, queryPre, rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(from, along, maxDistance, queryPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, origin + unit * lambda, normal, lambda);
        return true;
    }

    /// <summary>The first solid collider crossed going from start to end.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask)
    {
        var line = end - start;
        var length = line.Length();
        if (length < 1e-6f)
        {
            hit = default;
            return false;
        }
        return Raycast(start, line, out hit, length, layerMask);
    }

    /// <summary>Every solid collider along a ray within maxDistance, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask);
        return queryHits.ToArray();
    }

    /// <summary>As RaycastAll, into a caller's array; returns how many were written (the nearest ones).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        CollectRayHits(origin, direction, maxDistance, layerMask);
        var count = Math.Min(results.Length, queryHits.Count);
        queryHits.CopyTo(0, results, 0, count);
        return count;
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        queryHits.Clear();
        if (!Direction(direction, maxDistance, out var unit)) return;
        var tree = Tree;
        queryMask = layerMask;
        queryTriggers = false;
        queryProxies.Clear();
        var sink = new ProxySink { Items = queryProxies };
        JVector from = origin, along = unit;
        tree.Query(ref sink, from, along);
        for (var i = 0; i < queryProxies.Count; i++)
        {
            if (!AcceptsQuery(queryProxies[i])) continue;
            var shape = (ColliderShape)queryProxies[i];
            if (!shape.RayCast(from, along, out var normal, out var lambda)) continue;
            if (normal.LengthSquared() == 0f || lambda > maxDistance) continue;
            queryHits.Add(new RaycastHit(shape.Collider, origin + unit * lambda, normal, lambda));
        }
        queryHits.Sort(NearestFirst);
    }

    /// <summary>The first solid collider a sphere meets when swept along a direction; colliders it starts inside are skipped.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        if (!(radius > 0f)) return Raycast(origin, direction, out hit, maxDistance, layerMask);
        hit = default;
        if (!Direction(direction, maxDistance, out var unit)) return false;
        var tree = Tree;
        queryMask = layerMask;
        queryTriggers = false;
        JVector from = origin, along = unit;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, from, along, sweepPre, sweepPost, out var proxy, out _, out var pointOnHit, out var normal, out var lambda)
            : tree.SweepCastSphere(radius, from, along, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointOnHit, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        // The sweep's normal points from the sphere into what it met; a hit normal faces back out of the surface.
        hit = new RaycastHit(shape.Collider, pointOnHit, Maths.Normalised(-(Vector3)normal), lambda);
        return true;
    }

    /// <summary>The colliders touching a sphere, by id; solid ones only unless includeTriggers.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false)
    {
        CollectOverlaps(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), Quaternion.Identity, center, new Vector3(radius), layerMask, includeTriggers, firstOnly: false);
        return queryColliders.ToArray();
    }

    /// <summary>As OverlapSphere, into a caller's array; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false)
    {
        CollectOverlaps(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), Quaternion.Identity, center, new Vector3(radius), layerMask, includeTriggers, firstOnly: false);
        var count = Math.Min(results.Length, queryColliders.Count);
        queryColliders.CopyTo(0, results, 0, count);
        return count;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false)
    {
        CollectOverlaps(SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f)), Quaternion.Identity, center, new Vector3(radius), layerMask, includeTriggers, firstOnly: true);
        return queryColliders.Count > 0;
    }

    /// <summary>Whether any collider touches the box of the given half extents, centre and rotation.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false)
    {
        var half = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f));
        var reach = new ShapeGeometry(ShapeKind.Box, half * 2f, Vector3.Zero, Quaternion.Identity).WorldHalfExtents(rotation);
        CollectOverlaps(SupportPrimitives.CreateBox(half), rotation, center, reach, layerMask, includeTriggers, firstOnly: true);
        return queryColliders.Count > 0;
    }

    private void CollectOverlaps<TShape>(in TShape probe, Quaternion rotation, Vector3 center, Vector3 reach, int layerMask, bool includeTriggers, bool firstOnly)
        where TShape : struct, ISupportMappable
    {
        queryColliders.Clear();
        var tree = Tree;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryProxies.Clear();
        var sink = new ProxySink { Items = queryProxies };
        var box = new JBoundingBox(center - reach, center + reach);
        tree.Query(ref sink, box);
        JQuaternion probeRotation = rotation;
        JVector probePosition = center;
        for (var i = 0; i < queryProxies.Count; i++)
        {
            if (!AcceptsQuery(queryProxies[i])) continue;
            var shape = (ColliderShape)queryProxies[i];
            var body = shape.RigidBody!;
            var bodyRotation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(probe, shape, probeRotation, bodyRotation, probePosition, bodyPosition)) continue;
            queryColliders.Add(shape.Collider);
            if (firstOnly) return;
        }
        queryColliders.Sort(ById);
    }

    private static bool Direction(Vector3 direction, float maxDistance, out Vector3 unit)
    {
        var length = direction.Length();
        unit = length > 1e-9f ? direction / length : Vector3.Zero;
        return length > 1e-9f && maxDistance > 0f && !float.IsNaN(maxDistance);
    }
}
