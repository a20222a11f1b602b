using System.Diagnostics;
using KageCity.Platform.Core;

namespace KageCity.Bench;

/// <summary>
/// Runs a scenario in frames of exactly one physics step (0.02 s), first to warm up, then measured: wall time per
/// frame and bytes allocated on this thread per frame.
/// </summary>
public static class FrameHarness
{
    public static StepReport Run(IBenchScenario scenario, BenchOptions options)
    {
        var engine = new Engine(new EngineOptions { Seed = options.Seed });
        var description = scenario.Build(engine, options);
        for (var i = 0; i < options.Warmup; i++) engine.Frame(Clock.PhysicsStep);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[options.Steps];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var collectionsBefore = GC.CollectionCount(0);
        for (var i = 0; i < options.Steps; i++)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(Clock.PhysicsStep);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var collections = GC.CollectionCount(0) - collectionsBefore;
        engine.Shutdown();

        Array.Sort(times);
        return new StepReport(
            scenario.Name,
            options.Steps,
            times.Average(),
            times[times.Length / 2],
            times[(int)(times.Length * 0.95)],
            times[^1],
            (double)allocated / options.Steps,
            collections,
            description);
    }
}

public sealed record StepReport(string Scenario, int Steps, double Mean, double Median, double P95, double Max, double BytesPerStep, int Gen0Collections, string Description)
{
    public const string Header = "scenario      steps   µs/step mean  median     p95     max   bytes/step  gen0  scene";

    public override string ToString() =>
        $"{Scenario,-12} {Steps,6} {Mean,14:F1} {Median,7:F1} {P95,7:F1} {Max,7:F1} {BytesPerStep,12:F1} {Gen0Collections,5}  {Description}";
}
