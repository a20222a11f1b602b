namespace KageCity.Platform.Hosting.Steps;

internal static class TimeSteps
{
    // Sixtieths do not add up exactly in binary; a wait of 2.5 s must end after 150 frames, not 151.
    public const double Tolerance = 1e-6;
}

/// <summary>Waits seconds of real time, which runs on while game time stands still.</summary>
internal sealed class WaitStep : IScriptStep
{
    private readonly double seconds;
    private double? start;

    public WaitStep(double seconds) => this.seconds = seconds;

    // Every step owns the frame that follows its last call, so the wait ends at the boundary whose frame completes it.
    public bool Advance(ScriptContext context)
    {
        start ??= context.Engine.Clock.PreciseRealTime;
        return context.RealTimeAfterFrame - start.Value >= seconds - TimeSteps.Tolerance;
    }
}

/// <summary>Lets a number of frames run (at least one: every step owns the frame after its last call).</summary>
internal sealed class FramesStep : IScriptStep
{
    private readonly long frames;
    private long calls;

    private FramesStep(long frames) => this.frames = frames;

    public static IScriptStep Create(object? argument) => argument switch
    {
        long n and >= 0 and <= ScriptArgs.MaxFrames => new FramesStep(n),
        long n and > ScriptArgs.MaxFrames => throw new ScriptStepException($"'frames' takes at most {ScriptArgs.MaxFrames} (an hour of frames); got {n}"),
        _ => throw new ScriptStepException($"'frames' takes a whole number of 0 or more; got {ScriptValues.ToJson(argument)}"),
    };

    public bool Advance(ScriptContext context) => ++calls >= frames;
}
