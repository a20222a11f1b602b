/*
 * Gives game code a static way to query the physics world without holding a reference to it. Each
 * member looks up the world of the current engine and passes its arguments on, so nothing is
 * cached here and a call made after the current engine changes goes to the new one's world. Casts
 * report what a ray or swept shape meets, while the overlap and check calls test a volume in
 * place. The capsule sweep keeps its mask and filter in fields of the world while it runs, so
 * sweeps on one world must run one after another.
 */
using System.Numerics;
using KageCity.Platform.Core;

namespace KageCity.Platform.Physics;

/// <summary>
/// Casts and overlap tests against the running engine's physics world (see <see cref="PhysicsWorld"/> for the
/// rules: solid colliders only, a layer mask that defaults to everything but "Ignore Raycast").
/// </summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each use, so an engine must be current before any member is called.
    /// </summary>
    private static PhysicsWorld World => Engine.Current.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        // The value is stored by the world and not here, so it applies to the current engine's
        // world alone.
        set => World.Gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// The third positional argument is the distance: an int mask of 8 passed there converts
    /// silently to a reach of 8 units with the default mask, so name layerMask when leaving the
    /// distance out.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask);

    /// <summary>
    /// The caller owns the results array and can reuse it between calls; read only as many entries
    /// as the returned count.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>The first solid collider a capsule meets when swept; point1 and point2 are the centres of its end spheres.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask) =>
        World.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.DefaultRaycastMask) =>
        World.Linecast(start, end, out hit, layerMask);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = Layers.DefaultRaycastMask) =>
        World.Linecast(start, end, out _, layerMask);

    /// <summary>
    /// Triggers are left out unless includeTriggers is set, whereas the casts offer no such choice.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, includeTriggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false) =>
        World.CheckSphere(center, radius, layerMask, includeTriggers);

    /// <summary>
    /// Takes half sizes, unlike BoxCollider.Size: to match an unscaled box of Size (2, 4, 2), pass
    /// (1, 2, 1).
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.DefaultRaycastMask, bool includeTriggers = false) =>
        World.CheckBox(center, halfExtents, rotation, layerMask, includeTriggers);
}
