/*
 * Runs the whole set of benchmarks and returns the results as one markdown text. Run samples the
 * machine's load on a timer while Measure fills the tables, then puts a line about the machine
 * above them. Measure goes from physics and navigation through start-up, levels and enemy crowds
 * to drawing, which needs a display and so comes last. In-process scenarios go through
 * FrameHarness, while GameRuns starts the built game as a separate process. Scenario and
 * playthrough timings are the best of three runs; start-up, level loads and drawing are measured
 * once.
 */
using System.Globalization;
using System.Text;
using KageCity.Platform.Hosting;

namespace KageCity.Bench;

/// <summary>Every scenario in one run, as the markdown tables of bench/results.md.</summary>
public static class Report
{
    public const string Name = "report";

    public static string Run(BenchOptions options)
    {
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        // The process id keeps the folders of two reports running at once apart. GameRuns creates
        // the folder when it first needs it and keeps its scripts and statistics there.
        var work = Path.Combine(Path.GetTempPath(), "kagecity-bench-" + Environment.ProcessId);
        var started = DateTime.UtcNow;
        // The tables get a builder of their own because the line printed above them holds the load
        // range and end time, known only once they are done.
        var tables = new StringBuilder();
        // The machine's load, read every few seconds while the report runs, tells how busy the machine was.
        var loads = new List<double>();
        // The timer calls this on a thread-pool thread while the main thread measures, hence the
        // lock. A failed reading adds nothing, so the list stays empty where no load can be read.
        void Sample(object? _)
        {
            if (LoadAverage() is { } load) lock (loads) loads.Add(load);
        }
        using (new Timer(Sample, null, TimeSpan.Zero, TimeSpan.FromSeconds(5)))
        {
            try
            {
                Measure(tables, options, work);
            }
            finally
            {
                // The folder goes even when a measurement throws. It may not exist yet if the
                // failure came before the first game run, and Delete would then throw and hide the
                // first error.
                if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
            }
        }
        string load;
        // Disposing the timer does not wait for a callback already under way, so the list is still
        // locked here. Min, Max and Average throw on an empty list, which is why that case is
        // answered first.
        lock (loads) load = loads.Count == 0 ? "unknown" : $"{loads.Min():F1} to {loads.Max():F1} (mean {loads.Average():F1})";
        text.AppendLine(culture, $"Machine: {Processor()}, {Environment.ProcessorCount} cores, .NET {Environment.Version}; {started:yyyy-MM-dd HH:mm} to {DateTime.UtcNow:HH:mm} UTC; load average over a minute, read every 5 s during the run: {load}.");
        text.AppendLine();
        text.Append(tables);
        return text.ToString();
    }

    private static void Measure(StringBuilder text, BenchOptions options, string work)
    {
        // The invariant culture keeps a decimal point in the figures, whatever the machine's
        // regional settings.
        var culture = CultureInfo.InvariantCulture;

        text.AppendLine("### Physics: agents on the 200 m block map (µs per step, the least disturbed of three runs)");
        text.AppendLine();
        text.AppendLine("| agents | mean | median | p99 | Jitter's step | pair search | events | bytes/step |");
        text.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var agents in new[] { 10, 100, 300, 1000 })
        {
            // Only the agent count is replaced; steps, warm-up and seed stay as the command line
            // set them. The three runs thus start from the same seed, each on a new engine.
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

        LevelSimulation(text, work);

        EnemyCrowds(text, options);

        // An unset or empty DISPLAY ends the method here, so a section that needs no window must
        // be added above this point.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            text.AppendLine("Drawing: not measured (no display; run under xvfb-run).");
            return;
        }
        text.AppendLine("### Drawing in the 1024 x 576 window, each scene after the empty window (ms per frame, medians)");
        text.AppendLine();
        text.AppendLine("| scene | empty window | scene | scene − empty | frames per second (simulation + drawing) |");
        text.AppendLine("| --- | ---: | ---: | ---: | ---: |");
        foreach (var (scene, empty) in GameRuns.Drawing(work))
        {
            // Both medians are in milliseconds: 6 ms of drawing and 2 ms of simulation give 1000 /
            // 8 = 125 frames per second. The tiny floor avoids dividing by zero.
            var fps = 1000.0 / Math.Max(1e-6, scene.Drawing.Median + scene.Simulation.Median);
            text.AppendLine(culture, $"| {scene.BuildIndex} {scene.Scene} | {empty.Drawing.Median:F2} | {scene.Drawing.Median:F2} | {scene.Drawing.Median - empty.Drawing.Median:F2} | {fps:F0} |");
        }
        text.AppendLine();
        text.AppendLine(culture, $"The proving ground of the rendering layer against the empty window, alternating rounds of 200 frames with the frame cap lifted: {RenderingBenchmark.Run(options)}.");
    }

    /// <summary>The machine's load over the last minute, as the kernel reports it, where it does.</summary>
    private static double? LoadAverage()
    {
        try
        {
            // The first field is the one-minute average: "0.52 0.58 0.59 1/467 12345" gives 0.52.
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // A missing, unreadable or malformed file means no reading. The exception must not
            // escape, since this runs in a timer callback, where an unhandled one would end the
            // process.
            return null;
        }
    }

    /// <summary>
    /// The arena's enemy crowds, each the least disturbed of three runs, with what one enemy adds to the arena alone
    /// and street-200 held to the combat budget: 20 µs a frame for each awake enemy, nothing for an asleep one.
    /// </summary>
    private static void EnemyCrowds(StringBuilder text, BenchOptions options)
    {
        var culture = CultureInfo.InvariantCulture;
        // ToList runs the benchmarks here, once. Left lazy, the query would run them again for
        // each of the three passes over crowds below.
        var crowds = Scenarios.All.OfType<EnemiesScenario>().Select(s => (Scenario: s, Run: LeastDisturbed(() => FrameHarness.Run(s, options)))).ToList();
        // The baseline is the one scenario with no extra enemies; Single throws unless there is
        // exactly one.
        var arena = crowds.Single(c => c.Scenario.Awake + c.Scenario.Asleep == 0).Run;
        text.AppendLine("### Enemies in the dev arena (µs per frame of one physics step, the least disturbed of three runs)");
        text.AppendLine();
        text.AppendLine("| scenario | awake | asleep | mean | median | p99 | over enemies-0 | per enemy | Jitter's step | pair search | events | bytes/frame |");
        text.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var (scenario, r) in crowds)
        {
            var count = scenario.Awake + scenario.Asleep;
            // What the crowd adds to the arena: with the arena at 300 µs and 100 enemies at 1500
            // µs, over is 1200 and each enemy costs 12.0. The baseline's own row leaves both cells
            // blank.
            var over = r.Mean - arena.Mean;
            var each = count == 0 ? "" : (over / count).ToString("F1", culture);
            text.AppendLine(culture, $"| {scenario.Name} | {scenario.Awake} | {scenario.Asleep} | {r.Mean:F0} | {r.Median:F0} | {r.P99:F0} | {(count == 0 ? "" : over.ToString("F0", culture))} | {each} | {r.WorldStep:F0} | {r.PairSearch:F0} | {r.Events:F0} | {r.BytesPerStep:F1} |");
        }
        // Only crowds mixing awake and asleep enemies get this line. Ten awake among 190 asleep
        // have a budget of 10 × 20 = 200 µs; the text sets the two figures side by side and leaves
        // the comparison to the reader.
        foreach (var (scenario, r) in crowds.Where(c => c.Scenario.Awake > 0 && c.Scenario.Asleep > 0))
        {
            var budget = scenario.Awake * EnemiesScenario.AwakeBudgetMicroseconds;
            text.AppendLine();
            text.AppendLine(culture, $"{scenario.Name}: {r.Mean - arena.Mean:F0} µs a frame over the arena alone; the budget of its {scenario.Awake} awake enemies at {EnemiesScenario.AwakeBudgetMicroseconds:F0} µs each and {scenario.Asleep} asleep at nothing is {budget:F0} µs, and no bytes.");
        }
        text.AppendLine();
    }

    /// <summary>
    /// Each level's simulation: played to its end by its playthrough where it has one (the least disturbed of three
    /// runs), else 20 s from its load. The loads come from one process that loads every level in turn.
    /// </summary>
    private static void LevelSimulation(StringBuilder text, string work)
    {
        var culture = CultureInfo.InvariantCulture;
        // Build index 0 is the menu, so only levels are kept. ToDictionary throws on a repeated
        // index, so each level may appear just once in the statistics.
        var fromLoad = GameRuns.Simulation(work).Where(s => s.BuildIndex > 0).ToDictionary(s => s.BuildIndex);
        var playthroughs = GameRuns.PlaythroughScripts();
        text.AppendLine("### Levels, headless: each playthrough to its end, else 20 s from the load (ms per frame after the first 60)");
        text.AppendLine();
        text.AppendLine("| level | run | frames | load ms | simulation mean | p99 | max | bytes/frame mean | frames allocating | peak MB |");
        text.AppendLine("| --- | --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var (level, loaded) in fromLoad.OrderBy(pair => pair.Key))
        {
            // The run number, 0 to 2, gives each playthrough its own data directory and statistics
            // file. The load time and scene name in the row still come from the shared process,
            // even where a playthrough supplies the rest.
            var (run, s) = playthroughs.TryGetValue(level, out var script)
                ? ($"playthrough {Path.GetFileName(script)}", LeastDisturbed(run => GameRuns.Playthrough(work, level, script, run), s => s.Simulation.Mean))
                : ("20 s from the load", loaded);
            // The number of frames left after the warm-up ones, against which the allocating
            // frames are shown; a scene shorter than the warm-up gives 0 rather than a negative
            // count.
            var steady = Math.Max(0, s.Frames - FrameStatistics.WarmupFrames);
            text.AppendLine(culture, $"| {level} {loaded.Scene} | {run} | {s.Frames} | {loaded.LoadMilliseconds:F0} | {s.Simulation.Mean:F3} | {s.Simulation.P99:F3} | {s.Simulation.Max:F3} | {s.BytesPerFrameMean:F1} | {s.FramesAllocating} of {steady} | {s.PeakWorkingSetBytes / 1048576.0:F0} |");
        }
        text.AppendLine();
        text.AppendLine("A playthrough is the level's script of content/scripts/play, played headless from a fresh data directory, as the");
        text.AppendLine("content tests play it (the least disturbed of three runs); the loads are those of one process that loads the levels");
        text.AppendLine("one after another, each with the game already warm, as a level chosen from the menu is.");
        text.AppendLine();
    }

    /// <summary>
    /// Of three runs, the one with the lowest mean: other work on the machine only ever adds time, so the fastest run
    /// is the closest to what the code itself costs.
    /// </summary>
    private static StepReport LeastDisturbed(Func<StepReport> run) => LeastDisturbed(_ => run(), r => r.Mean);

    /// <summary>
    /// Calls run with 0, 1 and 2 and keeps the result with the lowest mean, the earlier one on a
    /// tie: means of 120, 110 and 115 return the second. The result is returned whole, so its p99
    /// and bytes belong to the same run as its mean.
    /// </summary>
    private static T LeastDisturbed<T>(Func<int, T> run, Func<T, double> mean)
    {
        var best = run(0);
        for (var i = 1; i < 3; i++)
        {
            var next = run(i);
            if (mean(next) < mean(best)) best = next;
        }
        return best;
    }

    private static string Processor()
    {
        try
        {
            // ReadLines stops at the first match, so one entry stands for all cores. The name is
            // the text after the first colon, trimmed; a file without such a line gives "unknown
            // processor".
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return line is null ? "unknown processor" : line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException)
        {
            return "unknown processor";
        }
    }
}
