namespace KageCity.Platform.Core;

/// <summary>Game time (scaled, stands still at time scale 0) and real time (never stops) of one engine.</summary>
public sealed class Clock
{
    public const float PhysicsStep = 0.02f;

    // Longest frame that still advances game time in one piece; a hitch beyond it slows the game down instead.
    private const double MaxFrameDelta = 0.25;
    private const int MaxStepsPerFrame = 12;
    private const double Epsilon = 1e-9;

    private float timeScale = 1f;
    private double physicsAccumulator;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds since the engine began, as a double for waits that must land on the right frame.</summary>
    public double PreciseTime { get; private set; }
    public double PreciseRealTime { get; private set; }

    public float Time => (float)PreciseTime;
    public float RealTime => (float)PreciseRealTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>The step of the current callback: 0.02 inside a physics step, the scaled frame time elsewhere.</summary>
    public float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDeltaTime;

    public long FrameCount { get; internal set; }

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        PreciseRealTime += realDelta;
        UnscaledDeltaTime = (float)realDelta;
        var scaled = Math.Min(realDelta, MaxFrameDelta) * timeScale;
        PreciseTime += scaled;
        FrameDeltaTime = (float)scaled;
        physicsAccumulator += scaled;
    }

    /// <summary>Takes one fixed step from the accumulator if there is one due.</summary>
    internal bool TakePhysicsStep(ref int stepsThisFrame)
    {
        if (physicsAccumulator + Epsilon < PhysicsStep) return false;
        if (stepsThisFrame >= MaxStepsPerFrame)
        {
            physicsAccumulator = 0;
            return false;
        }
        physicsAccumulator -= PhysicsStep;
        stepsThisFrame++;
        return true;
    }
}
