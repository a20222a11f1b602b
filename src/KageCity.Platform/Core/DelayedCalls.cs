/*
 * Holds calls that wait for a time on the engine's clock; Engine.Frame runs the due ones through
 * Fire, in the order they were scheduled rather than by due time. Cancelling only marks an entry,
 * and Fire removes the marked ones after its walk, so a called method may schedule or cancel
 * without shifting the list.
 */
namespace KageCity.Platform.Core;

/// <summary>Methods called by name after a delay in game time. They belong to their object and go with it.</summary>
public sealed class DelayedCalls
{
    private readonly Engine engine;
    private readonly List<Entry> pending = new();

    internal DelayedCalls(Engine engine) => this.engine = engine;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public double Due;
        public float Interval;
        public bool Cancelled;
    }

    internal void Schedule(Behaviour owner, string method, float delay, float interval)
    {
        pending.Add(new Entry { Owner = owner, Method = method, Due = engine.Clock.PreciseTime + Math.Max(0f, delay), Interval = interval });
    }

    /// <summary>Cancels the owner's calls of that name, or all of them when the name is null.</summary>
    internal void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in pending)
        {
            if (e.Owner == owner && (method is null || e.Method == method)) e.Cancelled = true;
        }
    }

    internal bool IsPending(Behaviour owner, string method) =>
        pending.Exists(e => !e.Cancelled && e.Owner == owner && e.Method == method);

    internal void CancelAllOf(SceneObject obj)
    {
        foreach (var e in pending)
        {
            if (e.Owner.SceneObject == obj) e.Cancelled = true;
        }
    }

    internal void Fire()
    {
        // The small margin lets a call fire on time when rounding puts its due time a hair past
        // the clock.
        var now = engine.Clock.PreciseTime + 1e-7;
        // The count is fixed first, so a call scheduled by a called method waits for the next
        // Fire, even with no delay.
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var e = pending[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            // A repeat moves on from its due time, not from now, so it does not drift. Due at 1.0
            // with interval 0.1, it is next due at 1.1 even if fired at 1.35, and catches up one
            // call per Fire.
            if (e.Interval > 0f) e.Due += e.Interval;
            else e.Cancelled = true;
            try
            {
                if (!MethodCache.TryInvoke(e.Owner, e.Method, null, publicOnly: false))
                    engine.Log.Warning($"{e.Owner}: no method '{e.Method}' to call.");
            }
            catch (Exception ex)
            {
                engine.Log.Exception(e.Owner.ToString(), ex.InnerException ?? ex);
            }
        }
        pending.RemoveAll(e => e.Cancelled);
    }
}
