namespace KageCity.Platform.Core;

/// <summary>Something a timed sequence can yield to pause until it is over.</summary>
public interface IWait
{
    /// <summary>Called once when the sequence yields it.</summary>
    void Begin(Clock clock);

    /// <summary>True while the sequence must keep waiting.</summary>
    bool KeepWaiting(Clock clock);
}

/// <summary>The waits a timed sequence yields: <c>yield return Wait.Seconds(2.5f);</c>. A plain <c>null</c> waits for the next frame.</summary>
public abstract class Wait : IWait
{
    public static Wait Seconds(float seconds) => new TimeWait(seconds, real: false);
    public static Wait RealSeconds(float seconds) => new TimeWait(seconds, real: true);
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, whileTrue: false);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, whileTrue: true);

    /// <summary>Resumes after this frame has been drawn (for screen captures).</summary>
    public static readonly Wait EndOfFrame = new Marker();

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly Wait PhysicsStep = new Marker();

    public abstract void Begin(Clock clock);
    public abstract bool KeepWaiting(Clock clock);

    private sealed class TimeWait(float seconds, bool real) : Wait
    {
        private double until;

        public override void Begin(Clock clock) => until = (real ? clock.PreciseRealTime : clock.PreciseTime) + seconds;

        // A tiny tolerance so that 150 frames of 1/60 s end a 2.5 s wait on the 150th frame.
        public override bool KeepWaiting(Clock clock) => (real ? clock.PreciseRealTime : clock.PreciseTime) + 1e-7 < until;
    }

    private sealed class ConditionWait(Func<bool> condition, bool whileTrue) : Wait
    {
        public override void Begin(Clock clock) { }
        public override bool KeepWaiting(Clock clock) => condition() == whileTrue;
    }

    private sealed class Marker : Wait
    {
        public override void Begin(Clock clock) { }
        public override bool KeepWaiting(Clock clock) => false;
    }
}
