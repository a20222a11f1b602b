using System.Globalization;
using System.Text;

namespace KageCity.Bench;

/// <summary>Every scenario in one run, as the markdown tables of bench/results.md.</summary>
public static class Report
{
    public const string Name = "report";

    public static string Run(BenchOptions options)
    {
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var work = Path.Combine(Path.GetTempPath(), "kagecity-bench-" + Environment.ProcessId);
        text.AppendLine(culture, $"Machine: {Processor()}, {Environment.ProcessorCount} cores, .NET {Environment.Version}; {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.");
        text.AppendLine();

        text.AppendLine("### Physics: agents on the 200 m block map (µs per step, the least disturbed of three runs)");
        text.AppendLine();
        text.AppendLine("| agents | mean | median | p99 | Jitter's step | pair search | events | bytes/step |");
        text.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var agents in new[] { 10, 100, 300, 1000 })
        {
            var r = LeastDisturbed(() => FrameHarness.Run(new PhysicsScenario(), options with { Agents = agents }));
            text.AppendLine(culture, $"| {agents} | {r.Mean:F0} | {r.Median:F0} | {r.P99:F0} | {r.WorldStep:F0} | {r.PairSearch:F0} | {r.Events:F0} | {r.BytesPerStep:F1} |");
        }
        var navigation = LeastDisturbed(() => FrameHarness.Run(new NavigationScenario(), options with { Agents = 100 }));
        text.AppendLine();
        text.AppendLine(culture, $"Navigation, 100 agents walking paths: mean {navigation.Mean:F0} µs, p99 {navigation.P99:F0} µs, {navigation.BytesPerStep:F1} bytes per step.");
        text.AppendLine();

        var (startup, menu) = GameRuns.StartUp(work);
        text.AppendLine(culture, $"Start-up to the menu's first frame (headless, process start included): {startup:F0} ms; the menu loads in {menu.LoadMilliseconds:F0} ms.");
        text.AppendLine();

        text.AppendLine("### Levels, headless: 20 s from the load (ms per frame after the first 60)");
        text.AppendLine();
        text.AppendLine("| level | load ms | simulation mean | p99 | max | bytes/frame mean | frames allocating | peak MB |");
        text.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var s in GameRuns.Simulation(work))
        {
            text.AppendLine(culture, $"| {s.BuildIndex} {s.Scene} | {s.LoadMilliseconds:F0} | {s.Simulation.Mean:F3} | {s.Simulation.P99:F3} | {s.Simulation.Max:F3} | {s.BytesPerFrameMean:F1} | {s.FramesAllocating} of {s.Frames - 60} | {s.PeakWorkingSetBytes / 1048576.0:F0} |");
        }
        text.AppendLine();

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            text.AppendLine("Drawing: not measured (no display; run under xvfb-run).");
            return text.ToString();
        }
        text.AppendLine("### Drawing in the 1024 x 576 window, each scene after the empty window (ms per frame, medians)");
        text.AppendLine();
        text.AppendLine("| scene | empty window | scene | scene − empty | frames per second (simulation + drawing) |");
        text.AppendLine("| --- | ---: | ---: | ---: | ---: |");
        foreach (var (scene, empty) in GameRuns.Drawing(work))
        {
            var fps = 1000.0 / Math.Max(1e-6, scene.Drawing.Median + scene.Simulation.Median);
            text.AppendLine(culture, $"| {scene.BuildIndex} {scene.Scene} | {empty.Drawing.Median:F2} | {scene.Drawing.Median:F2} | {scene.Drawing.Median - empty.Drawing.Median:F2} | {fps:F0} |");
        }
        return text.ToString();
    }

    /// <summary>
    /// Of three runs, the one with the lowest mean: other work on the machine only ever adds time, so the fastest run
    /// is the closest to what the code itself costs.
    /// </summary>
    private static StepReport LeastDisturbed(Func<StepReport> run)
    {
        var best = run();
        for (var i = 1; i < 3; i++)
        {
            var next = run();
            if (next.Mean < best.Mean) best = next;
        }
        return best;
    }

    private static string Processor()
    {
        try
        {
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return line is null ? "unknown processor" : line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException)
        {
            return "unknown processor";
        }
    }
}
