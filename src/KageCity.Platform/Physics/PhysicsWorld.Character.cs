using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>How far a capsule sits inside one solid collider, and the way out of it.</summary>
public readonly record struct Penetration(Collider Collider, Vector3 Normal, float Depth);

/// <summary>
/// Capsule casts and capsule overlaps, which a character that moves itself (rather than being moved by
/// physics) needs: it sweeps its capsule ahead of every move and pushes itself out of anything it has
/// ended up inside. The casts follow the rules of the other casts (solid colliders only, a layer mask,
/// colliders the capsule starts inside are not met); a character also leaves out its own colliders.
/// </summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? characterPre;
    private Transform? queryIgnore;

    private bool AcceptsCharacterQuery(IDynamicTreeProxy proxy) =>
        AcceptsQuery(proxy) && (queryIgnore is null || !((ColliderShape)proxy).Collider.Transform.IsChildOf(queryIgnore));

    /// <summary>The first solid collider a capsule meets when swept along a direction. Point1 and point2 are the centres of its two end spheres.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        SweepCapsule(point1, point2, radius, direction, maxDistance, layerMask, null, out hit);

    /// <summary>As CapsuleCast, leaving out the colliders on the ignored object and below it.</summary>
    internal bool SweepCapsule(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, Transform? ignore, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !Direction(direction, maxDistance, out var unit)) return false;
        var tree = Tree;
        queryMask = layerMask;
        queryTriggers = false;
        queryIgnore = ignore;
        characterPre ??= AcceptsCharacterQuery;
        Capsule(point1, point2, out var center, out var halfLength, out var turn);
        JQuaternion orientation = turn;
        JVector from = center, along = unit;
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(radius, halfLength, orientation, from, along, characterPre, sweepPost, out var proxy, out _, out var pointOnHit, out var normal, out var lambda)
            : tree.SweepCastCapsule(radius, halfLength, orientation, from, along, maxDistance, characterPre, sweepPost, out proxy, out _, out pointOnHit, out normal, out lambda);
        queryIgnore = null;
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, pointOnHit, Maths.Normalised(-(Vector3)normal), lambda);
        return true;
    }

    /// <summary>Every solid collider the capsule overlaps, with the shortest way out of each, leaving out the ignored object's own.</summary>
    internal void CapsulePenetrations(Vector3 point1, Vector3 point2, float radius, int layerMask, Transform? ignore, List<Penetration> into)
    {
        into.Clear();
        if (!(radius > 0f)) return;
        var tree = Tree;
        queryMask = layerMask;
        queryTriggers = false;
        Capsule(point1, point2, out var center, out var halfLength, out var turn);
        var probe = SupportPrimitives.CreateCapsule(radius, halfLength);
        var reach = Vector3.Abs(point2 - point1) * 0.5f + new Vector3(radius);
        queryProxies.Clear();
        var sink = new ProxySink { Items = queryProxies };
        var box = new JBoundingBox(center - reach, center + reach);
        tree.Query(ref sink, box);
        JQuaternion probeTurn = turn;
        JVector probeAt = center;
        for (var i = 0; i < queryProxies.Count; i++)
        {
            if (!AcceptsQuery(queryProxies[i])) continue;
            var shape = (ColliderShape)queryProxies[i];
            if (ignore is not null && shape.Collider.Transform.IsChildOf(ignore)) continue;
            var body = shape.RigidBody!;
            var bodyTurn = body.Orientation;
            var bodyAt = body.Position;
            if (!NarrowPhase.MprEpa(probe, shape, probeTurn, bodyTurn, probeAt, bodyAt, out _, out _, out var normal, out var depth, 0.01f)) continue;
            if (!(depth > 0f)) continue;
            // The normal moves the collider out of the capsule; the capsule leaves the other way.
            into.Add(new Penetration(shape.Collider, Maths.Normalised(-(Vector3)normal), depth));
        }
        into.Sort(static (a, b) => a.Collider.Id.CompareTo(b.Collider.Id));
    }

    private static void Capsule(Vector3 point1, Vector3 point2, out Vector3 center, out float halfLength, out Quaternion turn)
    {
        center = (point1 + point2) * 0.5f;
        var axis = point2 - point1;
        var length = axis.Length();
        halfLength = length * 0.5f;
        if (length < 1e-6f)
        {
            turn = Quaternion.Identity;
            return;
        }
        // Jitter's capsule runs along its own Y axis.
        var up = axis / length;
        var cross = Vector3.Cross(Vector3.UnitY, up);
        var dot = Vector3.Dot(Vector3.UnitY, up);
        if (cross.LengthSquared() < 1e-12f)
        {
            turn = dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
            return;
        }
        turn = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(Math.Clamp(dot, -1f, 1f))));
    }
}
