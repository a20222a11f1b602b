using KageCity.Bench;

// Frame benchmarks of whole scenes: dotnet run -c Release --project bench/KageCity.Bench -- [scenario ...] [--steps N] [--warmup N] [--agents N]
var options = BenchOptions.Parse(args, out var names);
if (names.Remove(Report.Name))
{
    // Every scenario, written as the tables of bench/results.md (drawing only with a display).
    var table = Report.Run(options);
    Console.Write(table);
    if (options.Output is { } output) File.WriteAllText(output, table);
    return 0;
}
if (names.Remove(RenderingBenchmark.Name))
{
    // Drawing needs a window, so it runs only when asked for by name.
    Console.WriteLine($"{RenderingBenchmark.Name,-12} {RenderingBenchmark.Run(options)}");
    if (names.Count == 0) return 0;
}
var scenarios = Scenarios.All;
var chosen = names.Count == 0 ? scenarios : scenarios.Where(s => names.Contains(s.Name)).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"No scenario named {string.Join(", ", names)}; there are: {string.Join(", ", scenarios.Select(s => s.Name))}.");
    return 1;
}

Console.WriteLine(StepReport.Header);
foreach (var scenario in chosen) Console.WriteLine(FrameHarness.Run(scenario, options));
return 0;
