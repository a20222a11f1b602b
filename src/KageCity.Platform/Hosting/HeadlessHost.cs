using KageCity.Platform.Core;

namespace KageCity.Platform.Hosting;

/// <summary>Runs the engine without a window, in frames of exactly 1/60 s of real time.</summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public HeadlessHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Frame(FrameSeconds);
    }

    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));
}
