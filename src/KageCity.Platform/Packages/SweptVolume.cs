using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Platform.Packages;

/// <summary>
/// Follows a hit volume from one drawn pose to the next and finds the bodies it passed through on the
/// way. Clips pose a character once a frame, so at a low frame rate a fast swing can jump across an
/// enemy between two physics steps without ever touching it. A blow swings about the body, so the path
/// is taken as an arc about a pivot (the striker's chest), turning about the vertical and rising or
/// falling evenly on the way (a cut sweeps round, a chop comes over the top): rays fanned out from the
/// pivot along that arc find every body the limb or weapon swept over.
/// </summary>
public struct SweptVolume
{
    private const float DegreesPerRay = 10f;
    private const int MostRays = 12;

    /// <summary>A turn about the vertical wider than this is taken as a blow over the top instead.</summary>
    private const float WidestTurn = 150f;

    /// <summary>The bodies met by the last <see cref="Sweep"/>, each once; read them before the next one.</summary>
    public static readonly Collider[] Found = new Collider[16];

    private static readonly RaycastHit[] RayHits = new RaycastHit[8];

    private Vector3 last;
    private bool tracking;

    /// <summary>Starts afresh: the next sweep only notes where the volume is.</summary>
    public void Reset() => tracking = false;

    /// <summary>The solid colliders the volume swept over since the last call, into <see cref="Found"/>.</summary>
    public int Sweep(Vector3 pivot, Vector3 centre)
    {
        var from = last;
        var wasTracking = tracking;
        last = centre;
        tracking = true;
        if (!wasTracking || Vector3.DistanceSquared(from, centre) < 1e-8f) return 0;

        var before = from - pivot;
        var after = centre - pivot;
        var rays = Math.Clamp((int)MathF.Ceiling(Maths.Angle(before, after) / DegreesPerRay), 1, MostRays);
        var found = 0;
        for (var k = 1; k <= rays; k++)
        {
            var t = k / (float)rays;
            var reach = Maths.Lerp(before.Length(), after.Length(), t);
            var direction = Along(before, after, t);
            if (direction == Vector3.Zero || reach < 1e-3f) continue;
            var count = Physics.Physics.RaycastNonAlloc(pivot, direction, RayHits, reach);
            // Scenery (a collider without a rigid body) stops the blow: nobody behind a wall is struck.
            var wall = reach;
            for (var i = 0; i < count; i++)
            {
                if (RayHits[i].Rigidbody is null) wall = MathF.Min(wall, RayHits[i].Distance);
            }
            for (var i = 0; i < count && found < Found.Length; i++)
            {
                var collider = RayHits[i].Collider;
                if (RayHits[i].Distance <= wall && Array.IndexOf(Found, collider, 0, found) < 0) Found[found++] = collider;
            }
        }
        return found;
    }

    private static Vector3 Along(Vector3 before, Vector3 after, float t)
    {
        var yawBefore = MathF.Atan2(before.X, before.Z);
        var turn = MathF.IEEERemainder(MathF.Atan2(after.X, after.Z) - yawBefore, 2f * MathF.PI);
        if (MathF.Abs(turn) * Maths.Rad2Deg > WidestTurn)
            return Maths.Normalised(Vector3.Lerp(Maths.Normalised(before), Maths.Normalised(after), t));
        var yaw = yawBefore + turn * t;
        var rise = Maths.Lerp(Elevation(before), Elevation(after), t);
        return new Vector3(MathF.Sin(yaw) * MathF.Cos(rise), MathF.Sin(rise), MathF.Cos(yaw) * MathF.Cos(rise));
    }

    private static float Elevation(Vector3 offset) => MathF.Asin(Math.Clamp(offset.Y / MathF.Max(offset.Length(), 1e-6f), -1f, 1f));
}
