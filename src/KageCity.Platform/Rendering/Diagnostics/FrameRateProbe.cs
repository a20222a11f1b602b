using System.Diagnostics;
using KageCity.Platform.Core;
using Raylib_cs;

namespace KageCity.Platform.Rendering.Diagnostics;

/// <summary>
/// Frames per second of an engine drawing into an open window, with the frame-rate cap lifted while it
/// measures. The figure that means something is the ratio against an empty scene measured in the same
/// run on the same machine.
/// </summary>
public static class FrameRateProbe
{
    public static double Measure(Engine engine, int warmupFrames, int frames, int capAfterwards = 0)
    {
        Raylib.SetTargetFPS(0);
        try
        {
            for (var i = 0; i < warmupFrames; i++) engine.Frame(1.0 / 60.0);
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) engine.Frame(1.0 / 60.0);
            return frames / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        }
        finally
        {
            Raylib.SetTargetFPS(capAfterwards);
        }
    }
}
