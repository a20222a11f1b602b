using System.Numerics;

namespace KageCity.Platform.Navigation;

/// <summary>
/// Keeps agents a little apart: after every agent has moved, each overlapping pair is pushed apart along
/// the line between them. A walking agent gives way more than a standing one, so walkers slide round
/// those who wait; an agent that only reports (UpdatePosition off) is never pushed. An agent that runs
/// into another one at (or about to reach) the same destination stops there, instead of shoving. An
/// agent of no radius (a guide that walks a route for the arrows on the street) takes no room: it is
/// neither pushed nor queued behind.
/// </summary>
internal sealed class NavigationCrowd
{
    private const float Gap = 0.1f;
    private const float ContactSlack = 0.05f;
    private const float SharedEndDistance = 2f;
    private const float GoldenAngle = 2.39996323f;

    // Turning a head-on push to one side by this much lets two agents pass instead of pushing each other back.
    private static readonly float SideStepCos = MathF.Cos(MathF.PI / 3f);
    private static readonly float SideStepSin = MathF.Sin(MathF.PI / 3f);

    private Vector2[] pushes = new Vector2[64];

    public void Separate(List<NavigationAgent> agents, float agentHeight)
    {
        var n = agents.Count;
        if (pushes.Length < n) pushes = new Vector2[Math.Max(n, pushes.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            pushes[i] = Vector2.Zero;
            agents[i].QueuedBehindArrived = false;
        }

        for (var i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a.Radius <= 0f) continue;
            var pa = a.Position;
            var ma = a.Mobility;
            for (var j = i + 1; j < n; j++)
            {
                var b = agents[j];
                if (b.Radius <= 0f) continue;
                var pb = b.Position;
                var reach = a.Radius + b.Radius + Gap;
                var contact = reach + ContactSlack;
                var dx = pb.X - pa.X;
                var dz = pb.Z - pa.Z;
                if (MathF.Abs(dx) >= contact || MathF.Abs(dz) >= contact || MathF.Abs(pb.Y - pa.Y) > agentHeight) continue;
                var d2 = dx * dx + dz * dz;
                if (d2 >= contact * contact) continue;
                if (QueuedBehind(a, b, reach, aheadOnTie: false)) a.QueuedBehindArrived = true;
                if (QueuedBehind(b, a, reach, aheadOnTie: true)) b.QueuedBehindArrived = true;
                if (d2 >= reach * reach) continue;
                var mb = b.Mobility;
                if (ma + mb <= 0f) continue;
                var d = MathF.Sqrt(d2);
                var dir = d > 1e-4f ? new Vector2(dx, dz) / d : new Vector2(MathF.Cos(i * GoldenAngle + j), MathF.Sin(i * GoldenAngle + j));
                var overlap = reach - d;
                pushes[i] -= dir * (overlap * ma / (ma + mb));
                pushes[j] += dir * (overlap * mb / (ma + mb));
            }
        }

        for (var i = 0; i < n; i++)
        {
            var push = pushes[i];
            if (push == Vector2.Zero) continue;
            var a = agents[i];
            if (a.IsMoving && Vector2.Dot(push, a.Heading) < -0.8f * push.Length())
            {
                push = new Vector2(push.X * SideStepCos - push.Y * SideStepSin, push.X * SideStepSin + push.Y * SideStepCos);
            }
            a.Push(push);
        }
    }

    /// <summary>
    /// b holds a place at about the destination of a, nearer to it than a: b has stopped there, or is a
    /// body's width from the end of its own path. Two who come in level agree by their order.
    /// </summary>
    private static bool QueuedBehind(NavigationAgent a, NavigationAgent b, float reach, bool aheadOnTie)
    {
        if (!a.HasPath || !b.HasPath) return false;
        var end = a.PathEnd;
        if (FlatDistance(end, b.PathEnd) > SharedEndDistance) return false;
        if (!b.HasArrived && b.RemainingDistance > b.StoppingDistance + reach) return false;
        var mine = FlatDistance(a.Position, end);
        var theirs = FlatDistance(b.Position, end);
        return theirs < mine - 1e-4f || (aheadOnTie && theirs <= mine + 1e-4f);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
