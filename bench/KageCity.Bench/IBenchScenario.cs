using KageCity.Platform.Core;

namespace KageCity.Bench;

/// <summary>A scene built in code for the frame harness to measure.</summary>
public interface IBenchScenario
{
    string Name { get; }

    /// <summary>Fills the engine's active scene; returns a line describing what was built.</summary>
    string Build(Engine engine, BenchOptions options);
}

public static class Scenarios
{
    public static IReadOnlyList<IBenchScenario> All { get; } = new IBenchScenario[]
    {
        new PhysicsScenario(),
        new NavigationScenario(),
        new EnemiesScenario(awake: 0, asleep: 0),
        new EnemiesScenario(awake: 50, asleep: 0),
        new EnemiesScenario(awake: 100, asleep: 0),
        new EnemiesScenario(awake: 0, asleep: 100),
        new EnemiesScenario(awake: 10, asleep: 190),
    };
}
