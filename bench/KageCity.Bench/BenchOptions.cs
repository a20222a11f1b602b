/*
 * Turns command-line arguments into the settings of a benchmark run: each known flag replaces one
 * default in an immutable record, and what is left is handed back as scenario names, in the order
 * given.
 */
namespace KageCity.Bench;

public sealed record BenchOptions(int Steps, int Warmup, int Agents, int Seed, string? Output = null, bool Allocations = false)
{
    public static BenchOptions Parse(string[] args, out List<string> scenarios)
    {
        var options = new BenchOptions(Steps: 1000, Warmup: 250, Agents: 100, Seed: 7);
        scenarios = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The ++i takes the flag's value as well, so the loop does not read it again as a
                // name: "--agents 300 physics" gives Agents 300 and the single name physics.
                case "--steps": options = options with { Steps = int.Parse(args[++i]) }; break;
                case "--warmup": options = options with { Warmup = int.Parse(args[++i]) }; break;
                case "--agents": options = options with { Agents = int.Parse(args[++i]) }; break;
                case "--seed": options = options with { Seed = int.Parse(args[++i]) }; break;
                case "--allocations": options = options with { Allocations = true }; break;
                case "--out": options = options with { Output = args[++i] }; break;
                default: scenarios.Add(args[i]); break;
            }
        }
        return options;
    }
}
