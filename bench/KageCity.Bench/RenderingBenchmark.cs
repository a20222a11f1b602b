using KageCity.Platform.Rendering.Diagnostics;

namespace KageCity.Bench;

/// <summary>
/// The proving ground drawn in the game's 1024 x 576 window against an empty scene in the same window, in
/// alternating rounds; the ratio of the two frame rates is the figure. It needs a display, so it runs only
/// when named: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/KageCity.Bench -- rendering
/// </summary>
public static class RenderingBenchmark
{
    public const string Name = "rendering";

    public static string Run(BenchOptions options)
    {
        var rounds = Math.Max(1, options.Steps / 200);
        return RenderBenchmark.Run(rounds, framesPerRound: 200).ToString();
    }
}
