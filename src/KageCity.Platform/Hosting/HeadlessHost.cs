using KageCity.Platform.Core;

namespace KageCity.Platform.Hosting;

/// <summary>Runs the engine without a window, in frames of exactly 1/60 s of real time, as fast as they compute.</summary>
public sealed class HeadlessHost : Host
{
    public const double FrameSeconds = 1.0 / 60.0;

    public HeadlessHost(Engine engine) : base(engine) { }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame(FrameSeconds);
    }

    public void RunSeconds(double seconds) => RunFrames((int)Math.Round(seconds / FrameSeconds));

    protected override double NextFrameSeconds() => FrameSeconds;
}
