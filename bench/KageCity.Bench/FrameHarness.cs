/*
 * Times a scenario on a fresh engine and boils the frames down to one line of figures. Run builds
 * the scene, warms it up, clears what warming up left behind, then reads clocks and counters
 * around a plain loop of frames. The order matters: whatever allocates or sorts stays outside the
 * two readings, so that the figures belong to the frames. StepReport carries the result, and its
 * Header and ToString print it as a table.
 */
using System.Diagnostics;
using KageCity.Platform.Core;
using KageCity.Platform.Physics;

namespace KageCity.Bench;

/// <summary>
/// Runs a scenario in frames of exactly one physics step (0.02 s), first to warm up, then measured: wall time per
/// frame, where the physics step spent it, and bytes allocated on this thread per frame.
/// </summary>
public static class FrameHarness
{
    public static StepReport Run(IBenchScenario scenario, BenchOptions options)
    {
        var engine = new Engine(new EngineOptions { Seed = options.Seed });
        var description = scenario.Build(engine, options);
        for (var i = 0; i < options.Warmup; i++) engine.Frame(Clock.PhysicsStep);

        var physics = engine.GetSystem<PhysicsWorld>();
        // Garbage from building and warming up is collected now, so that it does not bring on a
        // collection among the measured frames; the physics timings are cleared so that their
        // totals and step count cover those frames alone.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        physics.ClearTimings();
        // Made before the first byte reading, as the sampler is, so that neither counts as
        // allocated by a frame.
        var times = new double[options.Steps];
        using var sampler = options.Allocations ? new AllocationSampler() : null;
        sampler?.Start();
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
        sampler?.Stop();
        var timings = physics.Timings;
        engine.Shutdown();

        // Ascending order lets the percentiles be read by index: of 1000 steps the median is
        // times[500], the 99th percentile times[990] and the maximum times[999].
        Array.Sort(times);
        return new StepReport(
            scenario.Name,
            options.Agents,
            options.Steps,
            times.Average(),
            times[times.Length / 2],
            times[(int)(times.Length * 0.99)],
            times[^1],
            (double)allocated / options.Steps,
            collections,
            PerStep(timings.World, timings.Steps),
            PerStep(timings.PairSearch, timings.Steps),
            PerStep(timings.Events, timings.Steps),
            description,
            sampler?.Summary());
    }

    /// <summary>
    /// With no physics step counted the answer is 0, where the division would give NaN or infinity.
    /// </summary>
    private static double PerStep(TimeSpan total, long steps) => steps > 0 ? total.TotalMicroseconds / steps : 0;
}

public sealed record StepReport(string Scenario, int Agents, int Steps, double Mean, double Median, double P99, double Max, double BytesPerStep, int Gen0Collections,
    double WorldStep, double PairSearch, double Events, string Description, string? Allocations = null)
{
    public const string Header = "scenario     agents  steps  µs/step mean  median     p99     max  bytes/step  gen0   world   pairs  events";

    /// <summary>
    /// The column widths here match the spacing of Header, so a change to one needs the same change
    /// in the other.
    /// </summary>
    public override string ToString() =>
        $"{Scenario,-12} {Agents,6} {Steps,6} {Mean,13:F1} {Median,7:F1} {P99,7:F1} {Max,7:F1} {BytesPerStep,11:F1} {Gen0Collections,5} {WorldStep,7:F1} {PairSearch,7:F1} {Events,7:F1}" +
        (Allocations is null ? "" : Environment.NewLine + Allocations);
}
