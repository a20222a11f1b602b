using KageCity.Bench;

// Frame benchmarks of whole scenes: dotnet run -c Release --project bench/KageCity.Bench -- [scenario ...] [--steps N] [--warmup N] [--agents N]
var options = BenchOptions.Parse(args, out var names);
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
