namespace KageCity.Platform.Physics;

/// <summary>Where the physics steps have spent their time since the counters were last cleared, for benchmarks.</summary>
public struct PhysicsTimings
{
    public long Steps;
    /// <summary>Jitter's own step: broad phase, contacts, solver.</summary>
    public TimeSpan World;
    /// <summary>Gathering the trigger and contact pairs and comparing them with the previous step's.</summary>
    public TimeSpan PairSearch;
    /// <summary>Calling the behaviours that hear the events.</summary>
    public TimeSpan Events;
}
