using System.Numerics;
using KageCity.Platform.Core;
using KageCity.Platform.Navigation;
using KageCity.Platform.Physics;

namespace KageCity.Bench;

/// <summary>
/// Characters of the block map walking navigation paths between street crossings, with their capsules and
/// sight-sphere triggers; each picks a new crossing when it arrives, so paths are found all through the run.
/// </summary>
public sealed class NavigationScenario : IBenchScenario
{
    public string Name => "navigation";

    public string Build(Engine engine, BenchOptions options)
    {
        var map = new BlockMap();
        var random = engine.Random;
        map.Build(engine.ActiveScene, random);
        var crossings = new List<Transform>();
        foreach (var x in map.StreetLines)
        {
            foreach (var z in map.StreetLines)
            {
                var marker = engine.ActiveScene.CreateObject($"Crossing {x} {z}");
                marker.Transform.Position = new Vector3(x, 0f, z);
                crossings.Add(marker.Transform);
            }
        }
        for (var i = 0; i < options.Agents; i++)
        {
            var start = crossings[random.Range(0, crossings.Count)].Position + new Vector3(random.Range(-2f, 2f), 0.05f, random.Range(-2f, 2f));
            var character = Character.Create(engine.ActiveScene, $"Walker {i}", start);
            character.GetComponent<Rigidbody>()!.IsKinematic = true;
            var agent = character.AddComponent<NavigationAgent>();
            agent.Speed = random.Range(1.5f, 3f);
            agent.StoppingDistance = 1f;
            character.AddComponent<SteeringComponent>();
            character.AddComponent<LocomotionComponent>();
            character.AddComponent<CrossingHopper>().Crossings = crossings;
        }
        engine.GetSystem<NavigationSystem>().MarkStale();
        return $"{map.StaticColliders} static colliders, {options.Agents} navigation agents with capsules and sight spheres";
    }
}

/// <summary>Sends its character to a random crossing, and to another once it gets there.</summary>
public sealed class CrossingHopper : Behaviour
{
    public IReadOnlyList<Transform> Crossings = Array.Empty<Transform>();

    private SteeringComponent steering = null!;
    private NavigationAgent agent = null!;

    protected override void OnStart()
    {
        steering = GetComponent<SteeringComponent>()!;
        agent = GetComponent<NavigationAgent>()!;
        Hop();
    }

    protected override void OnPhysicsStep()
    {
        if (agent.HasArrived) Hop();
    }

    private void Hop() => steering.Target = Crossings[GameRandom.Range(0, Crossings.Count)];
}
