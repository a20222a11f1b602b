using KageCity.Platform.Core;
using KageCity.Platform.Hosting;

namespace KageCity.Platform.Rendering.Diagnostics;

/// <summary>Frames per second of the proving ground and of an empty scene, each the median of its rounds.</summary>
public sealed record RenderBenchmarkResult(double SceneFramesPerSecond, double EmptyFramesPerSecond, int DrawCalls)
{
    /// <summary>The figure to compare between runs: the machine's speed mostly cancels out.</summary>
    public double Ratio => EmptyFramesPerSecond > 0 ? SceneFramesPerSecond / EmptyFramesPerSecond : 0;

    public override string ToString() =>
        $"proving ground {SceneFramesPerSecond:F1} fps, empty window {EmptyFramesPerSecond:F1} fps, ratio {Ratio:F3}, {DrawCalls} mesh draw calls";
}

/// <summary>
/// Opens the game's window (1024 x 576) and times the proving ground against an empty scene in the same
/// window, in alternating rounds so that a busy machine slows both alike. Needs a display (xvfb-run).
/// </summary>
public static class RenderBenchmark
{
    public static RenderBenchmarkResult Run(int rounds = 5, int framesPerRound = 200)
    {
        var scene = new Engine();
        var host = new DesktopHost(scene);
        host.Open("KageCity render benchmark");
        try
        {
            ProvingGround.Build(scene.ActiveScene);
            var empty = new Engine();
            empty.GetSystem<RenderSystem>();

            var sceneRounds = new List<double>();
            var emptyRounds = new List<double>();
            for (var i = 0; i < rounds; i++)
            {
                scene.MakeCurrent();
                sceneRounds.Add(FrameRateProbe.Measure(scene, 20, framesPerRound));
                empty.MakeCurrent();
                emptyRounds.Add(FrameRateProbe.Measure(empty, 20, framesPerRound));
            }
            empty.Shutdown();
            scene.MakeCurrent();
            return new RenderBenchmarkResult(Median(sceneRounds), Median(emptyRounds), scene.GetSystem<RenderSystem>().LastDrawCalls);
        }
        finally
        {
            host.Close();
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count == 0 ? 0 : values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }
}
